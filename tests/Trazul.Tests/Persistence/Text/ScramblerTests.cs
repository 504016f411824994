/*
 * Checks the text scrambler BasicEncryption and FormDataEncryption, which applies it to form
 * fields. The scrambler has immediate forms and a step-wise form that runs over several frames and
 * answers through a callback; their outputs must be readable by one another. Form fields are
 * scrambled in place, packed into a single field, or handled by a job on a DownloadRequest.
 * Refused input gives an empty string and a logged error in the scrambler, whereas a form field
 * that cannot be read is left as it was. Tests that step frames or read the log create a
 * HeadlessFixture first.
 */
using KelvoEngine;
using Trazul.Engine.Hosting;

namespace Trazul.Tests.Persistence.Text;

public class ScramblerTests
{
    /// <summary>
    /// Covers lengths that are and are not multiples of three, since the output length is rounded
    /// down from a third, as well as characters outside ASCII.
    /// </summary>
    static readonly string[] Texts = { "a", "abc", "hello!", "ünïcødé ✓ text with spaces & symbols=;|", new string('x', 1000) };

    [Fact]
    public void Every_form_gives_the_documented_length_and_reads_back()
    {
        Assert.Equal("", BasicEncryption.EncryptImmediateFast(""));
        Assert.Equal("", BasicEncryption.DecryptImmediateFast(""));
        Assert.Equal("", BasicEncryption.encryptImmediate(""));
        foreach (var text in Texts)
        {
            var fast = BasicEncryption.EncryptImmediateFast(text);
            var plain = BasicEncryption.encryptImmediate(text);
            // A character is 16 bits, so four digits of a sixteen-letter alphabet, and one filler
            // goes with three digits. Three characters give 12 digits and 4 fillers, 16 letters in
            // all; one character gives 4 digits and 1 filler, and 16 / 3 rounds down to 5.
            Assert.Equal(16 * text.Length / 3, fast.Length);
            Assert.Equal(fast.Length, plain.Length);
            Assert.All(fast, c => Assert.Contains(c, BasicEncryption.keyDefault));
            Assert.Equal(text, BasicEncryption.DecryptImmediateFast(fast));
            // Both scrambling methods share one decoder, so their outputs must stay in the same
            // format.
            Assert.Equal(text, BasicEncryption.DecryptImmediateFast(plain));
        }
        Assert.Equal(new[] { 5, 16, 32 }, new[] { 1, 3, 6 }.Select(n => BasicEncryption.EncryptImmediateFast(new string('q', n)).Length));
    }

    // Code units whose value plus position plus the addend reaches 65536 or more, and texts long enough that the
    // position alone wraps a group.
    public static TheoryData<string> HardTexts => new()
    {
        "\uFEC3", "\uFEC2\uFEC3\uFEC4", "\uFFFD", "\uFEFF leading mark", "\uFFFF\uFFFE",
        "ｆｕｌｌ－ｗｉｄｔｈ　ＡＢＣ１２３", "pair 😀 and 𝄞 music", "\uD83D", "\0nul\0",
        new string('\uFFF0', 500), string.Concat(Enumerable.Range(0, 70000).Select(i => (char)(i % 65536))),
    };

    /// <summary>
    /// The texts include lone surrogates, a zero character and a run of 70000 characters, so the
    /// scrambler has to treat text as bare 16-bit units. Any step through a text encoding would
    /// replace the lone surrogates and fail the comparison.
    /// </summary>
    [Theory]
    // Not enumerated at discovery: xunit would serialise the lone surrogate as U+FFFD and run that case twice.
    [MemberData(nameof(HardTexts), DisableDiscoveryEnumeration = true)]
    public void Every_text_round_trips_through_every_form(string text)
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        // The default alphabet reversed is again sixteen different letters, hence a valid second
        // key. The same key has to be given for both directions.
        var other = new string(BasicEncryption.keyDefault.Reverse().ToArray());
        Assert.Equal(text, BasicEncryption.DecryptImmediateFast(BasicEncryption.EncryptImmediateFast(text)));
        Assert.Equal(text, BasicEncryption.DecryptImmediateFast(BasicEncryption.EncryptImmediateFast(text, other), other));
        var plain = BasicEncryption.encryptImmediate(text);
        Assert.Equal(16 * text.Length / 3, plain.Length);
        Assert.Equal(text, BasicEncryption.DecryptImmediateFast(plain));
        Assert.DoesNotContain(log.Messages, m => m.Level == "Error");
        if (text.Length > 600) return; // the step-wise form is covered below on a shorter text

        // The forms are crossed on purpose: step-wise output goes to the immediate decoder and
        // immediate output to the step-wise one. The second job starts after the first has
        // reported, as the shared instance takes one job at a time.
        string? scrambled = null, back = null;
        BasicEncryption.Instance.encrypt(text, r => scrambled = r);
        Assert.True(host.StepUntil(() => scrambled is not null, 2000));
        Assert.Equal(text, BasicEncryption.DecryptImmediateFast(scrambled!));
        BasicEncryption.Instance.decrypt(plain, r => back = r);
        Assert.True(host.StepUntil(() => back is not null, 2000));
        Assert.Equal(text, back);
    }

    [Fact]
    public void Marked_fields_round_trip_in_place_as_they_do_packed()
    {
        using var host = new HeadlessFixture();
        var texts = new[] { "\uFFFD", "ｆｕｌｌ", "😀", "\uFEFFx", "a=b&c", "", "plain" };
        // Builds fresh entries on each call because the form methods change the entries and lists
        // they are given. The index keeps the keys distinct, and the text inside the key puts
        // characters such as "=" and "&" through the key handling too.
        List<FormDataEntry> Make() => texts.Select((t, i) => new FormDataEntry("k" + t + i, t)).ToList();

        var inPlace = Make();
        FormDataEncryption.EncryptImmediate(inPlace);
        FormDataEncryption.DecryptImmediate(inPlace);
        var packed = Make();
        FormDataEncryption.EncryptImmediate(packed, null, "d");
        FormDataEncryption.DecryptImmediate(packed, null, "d");
        var expected = Make().Select(f => (f.key, f.value)).ToArray();
        Assert.Equal(expected, inPlace.Select(f => (f.key, f.value)).ToArray());
        // An empty value does not come back from the packed form as an empty string, so it is
        // dropped from the expected side and null values are dropped from the other. In-place
        // scrambling does preserve it, as the line above requires.
        Assert.Equal(expected.Where(e => e.value != "").ToArray(), packed.Where(f => f.value is not null).Select(f => (f.key, f.value)).ToArray());

        // The asynchronous job (immediate below the threshold, step-wise above) reads back the same way.
        var request = new DownloadRequest();
        foreach (var f in Make()) request.formData.Add(f);
        // 300 characters are meant to exceed the job's threshold, so one request mixes fields done
        // at once with one that takes frames.
        request.formData.Add(new FormDataEntry("long", new string('\uFFF8', 300)));
        int done = 0;
        // The constructor starts the job, so nothing else needs to be called and the object need
        // not be kept.
        new FormDataEncryption(request, _ => done++);
        Assert.True(host.StepUntil(() => done == 1, 2000));
        FormDataEncryption.DecryptImmediate(request.formData);
        Assert.Equal(expected.Append(("long", new string('\uFFF8', 300))).ToArray(), request.formData.Select(f => (f.key, f.value)).ToArray());
    }

    [Fact]
    public void A_field_that_does_not_read_back_is_kept_and_the_others_are_read()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        var fields = new List<FormDataEntry> { new("good", "one"), new("bad", "two"), new("also", "three") };
        FormDataEncryption.EncryptImmediate(fields);
        // A capital letter cannot belong to a valid alphabet, so this field is sure to be refused.
        // It sits in the middle to show that the fields before and after it are still read.
        string damagedValue = fields[1].value + "A";
        fields[1].value = damagedValue;
        FormDataEncryption.DecryptImmediate(fields);
        Assert.Equal(("good", "one"), (fields[0].key, fields[0].value));
        Assert.Equal(("also", "three"), (fields[2].key, fields[2].value));
        Assert.Equal(damagedValue, fields[1].value);
        // The mark stays set along with the damaged value, so the field still says truthfully that
        // its content is scrambled.
        Assert.True(fields[1].isEncrypted);
        Assert.True(log.Has("Error", "Not a scrambled text"));
        Assert.True(log.Has("Error", "[FormDataEncryption] DecryptImmediate: Field kept as it was"));

        // A packed field that does not read back stays in the list rather than vanishing.
        var packed = new List<FormDataEntry> { new("a", "1") };
        FormDataEncryption.EncryptImmediate(packed, null, "d");
        packed[0].value += "!";
        FormDataEncryption.DecryptImmediate(packed, null, "d");
        Assert.Equal("d", Assert.Single(packed).key);

        // The step-wise form refuses a foreign letter like the immediate one instead of dropping it.
        string? back = null;
        BasicEncryption.Instance.decrypt(BasicEncryption.EncryptImmediateFast("text") + "A", r => back = r);
        Assert.True(host.StepUntil(() => back is not null, 100));
        // The callback runs on refusal too, with an empty string, so a waiting caller is released.
        Assert.Equal("", back);
    }

    [Fact]
    public void Fillers_carry_no_information_so_two_scramblings_differ_but_agree_elsewhere()
    {
        var text = new string('z', 60);
        var a = BasicEncryption.EncryptImmediateFast(text);
        var b = BasicEncryption.EncryptImmediateFast(text);
        Assert.NotEqual(a, b);
        // Positions count from the end of the text, and those with r % 4 == 2 are fillers. Here 60
        // characters give 320 letters, of which 80 are fillers (r = 2, 6, up to 318); the other
        // 240 are digits and must agree in both results.
        for (int r = 0; r < a.Length; r++)
            if (r % 4 != 2) Assert.Equal(a[a.Length - 1 - r], b[b.Length - 1 - r]);
        var other = "kqzvmrxtbnjhwpdy".ToCharArray().Reverse().ToArray();
        var custom = BasicEncryption.EncryptImmediateFast(text, new string(other));
        Assert.Equal(text, BasicEncryption.DecryptImmediateFast(custom, new string(other)));
    }

    /// <summary>
    /// The cases reach different checks. Five letters is the right length for one character, so
    /// "kqzvA" can be refused for its last letter alone, while the other two fail on length: a
    /// character needs four digits, and nine is not a multiple of four.
    /// </summary>
    [Theory]
    [InlineData("abcd")]          // a length no text scrambles to
    [InlineData("kqzvA")]         // a character outside the alphabet
    [InlineData("kqzvmrxtbnjh")]  // twelve letters: nine digits, no whole group
    public void Text_that_is_not_a_scrambled_form_is_refused_with_an_error(string junk)
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        Assert.Equal("", BasicEncryption.DecryptImmediateFast(junk));
        Assert.True(log.Has("Error", "Not a scrambled text"));
    }

    /// <summary>
    /// After the valid alphabet, the cases break one rule at a time: fifteen letters, seventeen
    /// letters, a capital, a digit, and a repeated "a". A repeated letter would stand for two
    /// digits and could not be read back.
    /// </summary>
    [Theory]
    [InlineData("abcdefghijklmnop", true)]
    [InlineData("abcdefghijklmno", false)]
    [InlineData("abcdefghijklmnopq", false)]
    [InlineData("Abcdefghijklmnop", false)]
    [InlineData("abcdefghijklmno1", false)]
    [InlineData("abcdefghijklmnoa", false)]
    public void Alphabets_need_sixteen_different_lower_case_letters(string key, bool valid)
    {
        Assert.Equal(valid, BasicEncryption.IsEncryptionKeyValid(key));
        if (!valid)
        {
            using var host = new HeadlessFixture();
            using var log = new LogCapture();
            // A bad key yields an empty result and does not fall back to the default alphabet.
            Assert.Equal("", BasicEncryption.EncryptImmediateFast("text", key));
            Assert.True(log.Has("Error", "Invalid scrambling alphabet"));
        }
    }

    [Fact]
    public void Step_wise_jobs_spread_over_frames_one_at_a_time()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        var text = new string('y', 1000);
        string? scrambled = null, busyAnswer = null;
        BasicEncryption.Instance.encrypt(text, r => scrambled = r);
        // Called while the first job is still running. The busy answer comes inside the call and
        // hands back the input unchanged, unlike refused text, which gives an empty string.
        BasicEncryption.Instance.decrypt("kqz", r => busyAnswer = r);
        Assert.Equal("kqz", busyAnswer);
        Assert.True(log.Has("Error", "[BasicEncryption] Can not decrypt because busy!"));
        int frames = 0;
        // The cap of 1000 frames ends the loop if the job never reports, and the null check below
        // then fails.
        while (scrambled is null && frames < 1000) { host.Step(); frames++; }
        Assert.NotNull(scrambled);
        // The 5333 output letters alone make 26 blocks of 200, above the limit of 20, whereas
        // counting the 1000 input characters would give just 5.
        Assert.True(frames > 20, "the job should pause every 200 elements");
        Assert.Equal(16 * 1000 / 3, scrambled!.Length);

        string? back = null;
        BasicEncryption.Instance.decrypt(scrambled, r => back = r);
        Assert.True(host.StepUntil(() => back is not null, 1000));
        Assert.Equal(text, back);
        Assert.False(BasicEncryption.Instance._pIsBusy);
    }

    [Fact]
    public void Packing_marked_fields_into_one_and_unpacking_them()
    {
        using var host = new HeadlessFixture();
        var fields = new List<FormDataEntry> { new("a", "1"), new("open", "v", doEncrypt: false), new("b", "x y") };
        FormDataEncryption.EncryptImmediate(fields, null, "d");
        // The unmarked field stays and the packed one is added at the end. Unpacking also appends,
        // so the order changes from a, open, b to open, a, b.
        Assert.Equal(new[] { "open", "d" }, fields.Select(f => f.key));
        // Pairs are written as key=value with a closing "&" after each, the last included, and the
        // space is percent-escaped so that separators inside a value cannot be confused with real
        // ones.
        Assert.Equal("a=1&b=x%20y&", BasicEncryption.DecryptImmediateFast(fields[1].value!));
        FormDataEncryption.DecryptImmediate(fields, null, "d");
        Assert.Equal(new[] { ("open", "v"), ("a", "1"), ("b", "x y") }, fields.Select(f => (f.key, f.value!)));
        Assert.All(fields.Skip(1), f => Assert.True(f.doEncrypt));

        var none = new List<FormDataEntry> { new("open", "v", doEncrypt: false) };
        FormDataEncryption.EncryptImmediate(none, null, "d");
        // With no marked field, no empty "d" entry is added.
        Assert.Equal(new[] { "open" }, none.Select(f => f.key));
    }

    [Fact]
    public void The_asynchronous_job_scrambles_marked_fields_and_waits_only_for_long_ones()
    {
        using var host = new HeadlessFixture();
        var request = new DownloadRequest();
        request.formData.Add(new FormDataEntry("k", "short"));
        request.formData.Add(new FormDataEntry("plain", "p", doEncrypt: false));
        request.formData.Add(new FormDataEntry("empty", ""));
        request.formData.Add(new FormDataEntry("long", new string('L', 450)));
        int completed = 0;
        new FormDataEncryption(request, _ => completed++);
        // The constructor returns while the 450-character field is still in progress, so the
        // callback cannot have run yet.
        Assert.Equal(0, completed); // the long value goes step-wise
        Assert.True(host.StepUntil(() => completed == 1, 1000));
        Assert.Equal("plain", request.formData[1].key);
        // The empty field is marked as scrambled as well, although its value has no characters,
        // and must read back as empty and not null.
        Assert.All(new[] { 0, 2, 3 }, i => Assert.True(request.formData[i].isEncrypted));
        FormDataEncryption.DecryptImmediate(request.formData);
        // The job scrambles in place, so the fields keep their order, unlike the packed form.
        Assert.Equal(new[] { "k", "plain", "empty", "long" }, request.formData.Select(f => f.key));
        Assert.Equal(new string('L', 450), request.formData[3].value);
        Assert.Equal("", request.formData[2].value);

        var quick = new DownloadRequest();
        quick.formData.Add(new FormDataEntry("a", "b"));
        int done = 0;
        new FormDataEncryption(quick, _ => done++);
        // A caller must be ready for the callback to run before the constructor returns when no
        // field is long.
        Assert.Equal(1, done); // short fields finish inside the call
    }
}
