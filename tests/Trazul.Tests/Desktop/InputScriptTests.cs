/*
 * Tests input scripts from text to effect. InputScript.Parse and Load must give either events or
 * an error naming the file and line; InputScriptSource must then play those events into the engine
 * at the right frame. The playing tests go through Host, which adds the source to a headless
 * engine, step frames and read Input, a Joystick or a callback. The last tests give script files
 * to the whole program, first through Program.Run and then as a separate process. Engine time
 * advances 60 frames a second, so 0.5 s is frame 30.
 */
using System.Diagnostics;
using Trazul.Desktop;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.UI;

namespace Trazul.Tests.Desktop;

public class InputScriptTests : IDisposable
{
    readonly TestDataFolder _data = new();

    string _dir => _data.Path;

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// For scripts that ought to be valid: a refusal fails the test with the parser's own error as
    /// the message.
    /// </summary>
    static InputScript Parse(string text)
    {
        var script = InputScript.Parse(text, "test.txt", out var error);
        Assert.True(script is not null, error);
        return script!;
    }

    /// <summary>
    /// A row gives the line, then the verb, key and value expected; parts a verb does not use are
    /// KeyCode.None or 0. The rows also cover extra spaces, mixed case, a time ending in "s", a
    /// trailing comment and a digit as a key name.
    /// </summary>
    public static TheoryData<string, string, KeyCode, float, float> GoodLines => new()
    {
        { "0.5 key down W", "KeyDown", KeyCode.W, 0f, 0f },
        { "  1.25s   KEY   Down   leftarrow   # turn", "KeyDown", KeyCode.LeftArrow, 0f, 0f },
        { "2 key down 7", "KeyDown", KeyCode.Alpha7, 0f, 0f },
        { "0 axis -1 0.25", "Axis", KeyCode.None, -1f, 0.25f },
        { "3.0 pointer down 640 360", "PointerDown", KeyCode.None, 640f, 360f },
        { "3.0 pointer move -10.5 2000", "PointerMove", KeyCode.None, -10.5f, 2000f },
        { "4 APP pause", "AppPause", KeyCode.None, 0f, 0f },
    };

    [Theory, MemberData(nameof(GoodLines))]
    public void A_good_line_gives_its_event(string line, string verb, KeyCode key, float x, float y)
    {
        var script = Parse("# a recording\n\n" + line + "\r\n");
        var e = Assert.Single(script.Events);
        Assert.Equal(3, e.Line);
        Assert.Equal(verb, e.Verb.ToString());
        Assert.Equal(key, e.Key);
        Assert.Equal(new Vector2(x, y), e.Value);
        // A frame of -1 marks an event timed in seconds.
        Assert.Equal(-1, e.Frame);
    }

    [Fact]
    public void Frame_numbers_and_a_release_without_a_point_parse()
    {
        var script = Parse("f0 pointer down 1 2\nf30 key down Space\nf30 key up space\nf31 pointer up\n");
        Assert.True(script.UsesFrames);
        Assert.Equal([0, 30, 30, 31], script.Events.Select(e => e.Frame));
        // A release may leave out its point, and HasValue tells that apart from a release at (0,
        // 0).
        Assert.False(script.Events[3].HasValue);
    }

    /// <summary>
    /// A row gives the script, the line to be blamed and part of the reason. Besides bad words, the
    /// rows hold rules that span lines: times may not go back, seconds and frames may not be mixed,
    /// and a key, the pointer or a pause must be begun before it is ended and not begun twice.
    /// </summary>
    public static TheoryData<string, int, string> BadScripts => new()
    {
        { "soon key down W", 1, "\"soon\" is not a time" },
        { "-1 key down W", 1, "\"-1\" is not a time" },
        { "fx key down W", 1, "\"fx\" is not a time" },
        { "NaN key down W", 1, "is not a time" },
        { "1.0", 1, "a verb is missing" },
        { "1.0 jump", 1, "unknown verb \"jump\"" },
        { "1.0 key press W", 1, "\"press\" is not a key action" },
        { "1.0 key down", 1, "expected \"key down NAME\"" },
        { "1.0 key down Wubble", 1, "\"Wubble\" is not a key name" },
        { "1.0 key down 330", 1, "\"330\" is not a key name" },
        { "1.0 key down W\n2.0 key down W", 2, "key W is already down" },
        { "1.0 key up W", 1, "key W is not down" },
        { "1.0 axis 0.5", 1, "expected \"axis X Y\"" },
        { "1.0 axis 1.5 0", 1, "axis value \"1.5\" is not a number from -1 to 1" },
        { "1.0 axis 0 abc", 1, "axis value \"abc\"" },
        { "1.0 axis 0 0 0", 1, "unexpected \"0\" at the end of the line" },
        { "1.0 pointer click 1 1", 1, "\"click\" is not a pointer action" },
        { "1.0 pointer down 5", 1, "pointer down needs a point" },
        { "1.0 pointer move x 5", 1, "\"x\" is not a number" },
        { "1.0 pointer up", 1, "the pointer is not down" },
        { "1 pointer down 1 1\n2 pointer down 1 1", 2, "the pointer is already down" },
        { "# fine\n2.0 key down W\n1.0 key up W", 3, "earlier than the line before" },
        { "1.0 key down W\nf90 key up W", 2, "timed in frames but line 1 in seconds" },
        { "1.0 app sleep", 1, "\"sleep\" is not an application action" },
        { "1.0 app", 1, "expected \"app pause\" or \"app resume\"" },
        { "1.0 app resume", 1, "the application is not paused" },
        { "1 app pause\n2 app pause", 2, "the application is already paused" },
    };

    [Theory, MemberData(nameof(BadScripts))]
    public void A_malformed_script_is_refused_with_an_error_naming_the_file_and_line(string text, int line, string fragment)
    {
        Assert.Null(InputScript.Parse(text, "walk.txt", out var error));
        Assert.NotNull(error);
        Assert.StartsWith($"walk.txt:{line}: ", error);
        Assert.Contains(fragment, error);
    }

    [Fact]
    public void A_bad_word_of_a_megabyte_is_quoted_cut_and_escaped_in_the_error()
    {
        // The word has 4 characters of a terminal's clear-screen sequence and 1048576 letters,
        // which gives the 1048580 in the message. Quoted raw, it would flood the console and act
        // on it.
        string word = "\u001b[2J" + new string('W', 1 << 20);
        Assert.Null(InputScript.Parse("1.0 key down " + word, "walk.txt", out var error));
        Assert.NotNull(error);
        Assert.True(error!.Length < 200, "an error of " + error.Length + " characters");
        Assert.StartsWith("walk.txt:1: \"\\u001b[2JWWW", error);
        Assert.Contains("… (1048580 characters) is not a key name", error);
        Assert.DoesNotContain('\u001b', error);
    }

    [Theory]
    [InlineData("nowhere.txt", "the input script was not found")]
    [InlineData("", "is a folder, not an input script file")]
    public void A_missing_file_or_a_folder_is_an_error_naming_it(string name, string what)
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, name);
        Assert.Null(InputScript.Load(path, out var error));
        Assert.Equal($"{path}: {what}", error);
    }

    /// <summary>
    /// The source is added after those the fixture already has, so script input is laid over
    /// theirs. It is handed back for tests that ask whether it has finished.
    /// </summary>
    static HeadlessFixture Host(string script, out InputScriptSource source)
    {
        var host = new HeadlessFixture();
        source = new InputScriptSource(Parse(script));
        host.Runtime.InputSources.Add(source);
        return host;
    }

    /// <summary>
    /// The two scripts say the same thing in seconds and in frames, 0.5 s being frame 30 and 1.0 s
    /// frame 60, so one set of expected frames serves both.
    /// </summary>
    [Theory]
    [InlineData("0.5 key down W\n1.0 key up W")]
    [InlineData("f30 key down W\nf60 key up W")]
    public void A_key_held_from_half_a_second_to_one_second_is_down_in_exactly_those_frames(string script)
    {
        using var host = Host(script, out var source);
        var down = new List<int>();
        int pressed = -1, released = -1;
        for (int frame = 0; frame < 90; frame++)
        {
            host.Step();
            if (Input.GetKey(KeyCode.W)) down.Add(frame);
            if (Input.GetKeyDown(KeyCode.W)) pressed = frame;
            if (Input.GetKeyUp(KeyCode.W)) released = frame;
        }
        // Frame n starts at n/60 s: frames 30..59 cover 0.5 s up to 1.0 s.
        Assert.Equal(Enumerable.Range(30, 30), down);
        Assert.Equal(30, pressed);
        // The key counts as released in frame 60 itself, which is why that frame is not among
        // those where it is down.
        Assert.Equal(60, released);
        Assert.True(source.Finished);
    }

    [Fact]
    public void App_lines_send_the_application_to_the_background_and_back_at_their_time()
    {
        var calls = new List<(int Frame, bool Paused)>();
        int frame = 0;
        using var host = new HeadlessFixture();
        // The callback reads the counter while a step is running. It is therefore declared outside
        // the loop and raised after each step, so a call made in frame 30 records 30.
        var source = new InputScriptSource(Parse("0.5 app pause\n1.0 app resume"), paused => calls.Add((frame, paused)));
        host.Runtime.InputSources.Add(source);
        for (; frame < 90; frame++) host.Step();
        Assert.Equal([(30, true), (60, false)], calls);
    }

    /// <summary>
    /// Press and release both fall at 0.1 s, which is frame 6. The release has to wait for the next
    /// frame, or a game that looks at keys once a frame would miss the press.
    /// </summary>
    [Fact]
    public void A_key_pressed_and_released_at_the_same_time_is_down_for_one_frame_and_keys_add_to_the_real_ones()
    {
        using var host = Host("0.1 key down Space\n0.1 key up Space\n0.2 key down D", out _);
        host.Keys.Press(KeyCode.A);
        var spaceFrames = new List<int>();
        for (int frame = 0; frame < 20; frame++)
        {
            host.Step();
            if (Input.GetKey(KeyCode.Space)) spaceFrames.Add(frame);
        }
        Assert.Equal([6], spaceFrames);
        Assert.True(Input.GetKey(KeyCode.A), "a key held by an earlier source stays held");
        Assert.True(Input.GetKey(KeyCode.D));
        Assert.Equal(0f, Input.GetAxisRaw("Horizontal")); // A and D cancel
    }

    [Fact]
    public void Stick_axes_reach_the_named_axes_and_the_on_screen_joystick_until_changed()
    {
        using var host = Host("0 axis 0.3 -0.4\n0.5 axis 0 1\n1.0 axis 0 0", out _);
        var stick = new GameObject(Joystick.DefaultName).AddComponent<Joystick>();
        // This is frame 0, the 29 steps below are frames 1 to 29, and the single step after them
        // is frame 30, where the line at 0.5 s takes effect.
        host.Step();
        Assert.Equal(0.3f, Input.GetAxis("Horizontal"), 5);
        Assert.Equal(-0.4f, Input.GetAxis("Vertical"), 5);
        Assert.Equal(0.3f, Input.GetAxisRaw("Horizontal"), 5);
        Assert.Equal(0.3f, stick.Horizontal, 5);
        Assert.Equal(-0.4f, stick.Vertical, 5);
        host.Step(29); // held while no line changes it
        Assert.Equal(-0.4f, Input.GetAxis("Vertical"), 5);
        host.Step();
        Assert.Equal(0f, Input.GetAxis("Horizontal"));
        Assert.Equal(1f, stick.Vertical, 5);
        // The keyboard adds to the stick, clamped to the unit range.
        host.Keys.Press(KeyCode.W);
        host.Step();
        // The stick gives 1 and the key another 1; the sum of 2 is clamped to 1.
        Assert.Equal(1f, Input.GetAxisRaw("Vertical"));
        host.Keys.Release(KeyCode.W);
        // Frames 32 to 61, which takes in frame 60, where the script sets the stick back to zero.
        host.Step(30);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(0f, Input.GetAxis("Vertical"));
    }

    [Fact]
    public void Pointer_lines_press_drag_and_release_through_the_event_system()
    {
        using var host = Host("0.1 pointer move 200 200\n0.2 pointer down 200 200\n0.3 pointer move 225 200\n0.5 pointer up", out _);
        // The pixel positions below hold for this size: the centre is (400, 300), and the offset
        // of (-200, -100) puts the stick at (200, 200).
        Trazul.Engine.Rendering.Screen.SetResolution(800, 600, false);
        var ui = host.Runtime.GetSystem<UISystem>();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var bg = new GameObject(Joystick.DefaultName).AddComponent<RectTransform>();
        bg.SetParent(canvas.transform, false);
        bg.sizeDelta = new Vector2(100f, 100f);
        bg.anchoredPosition = new Vector2(-200f, -100f); // centred on screen pixel (200, 200)
        bg.gameObject.AddComponent<Image>();
        var stick = bg.gameObject.AddComponent<Joystick>();
        stick.background = bg;
        // With keys turned off, the stick can get its values from the pointer alone.
        stick.keyboardInput = false;
        ui.UpdateLayout();

        // Far enough for the press at 0.2 s, but short of the drag at 0.3 s.
        host.StepSeconds(0.25f);
        Assert.True(stick.IsHeld, "the scripted press reached the stick");
        Assert.Equal(new Vector3(200f, 200f, 0f), Input.mousePosition);
        host.StepSeconds(0.1f);
        // The drag goes 25 pixels to the right on a background 100 wide, so with a radius of 50
        // the stick reads 25 / 50 = 0.5.
        Assert.Equal(0.5f, stick.Horizontal, 3);
        Assert.Equal(0f, stick.Vertical, 3);
        // Passes 0.5 s, where the pointer goes up without a point; letting go returns the stick to
        // 0.
        host.StepSeconds(0.2f);
        Assert.False(stick.IsHeld, "the scripted release reached the stick");
        Assert.Equal(0f, stick.Horizontal);
    }

    [Fact]
    public void The_program_refuses_a_malformed_script_with_exit_code_2_before_the_game_starts()
    {
        Directory.CreateDirectory(_dir);
        var script = Path.Combine(_dir, "walk.txt");
        File.WriteAllText(script, "# walk north\n0.5 key down W\n1.0 key lift W\n");
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(["--headless", "--frames", "5", "--data-dir", Path.Combine(_dir, "data"), "--input", script], stdout, stderr);
        Assert.Equal(2, code);
        // The fault is on the third line of the file, as the opening comment counts as a line.
        Assert.Contains($"{script}:3: \"lift\" is not a key action", stderr.ToString());
        Assert.False(File.Exists(Path.Combine(_dir, "data", Program.LogFileName)), "the game did not start");

        Assert.Equal(2, Program.Run(["--headless", "--frames", "5", "--input", Path.Combine(_dir, "none.txt")], stdout, stderr));
        // The error writer still holds the first run's text, so this looks for the missing file's
        // name, which the first run had no cause to print.
        Assert.Contains("none.txt: the input script was not found", stderr.ToString());
    }

    [Fact]
    public void The_program_plays_a_good_script_headless()
    {
        Directory.CreateDirectory(_dir);
        var script = Path.Combine(_dir, "walk.txt");
        File.WriteAllText(script, "0.1 key down W\n0.5 axis 1 0\n1.0 key up W\n");
        var data = Path.Combine(_dir, "data");
        // 90 frames last 1.5 s, so the final event at 1.0 s plays before the run ends and the
        // closing log line can appear.
        int code = Program.Run(["--headless", "--frames", "90", "--data-dir", data, "--input", script], new StringWriter(), new StringWriter());
        Assert.Equal(0, code);
        var log = File.ReadAllText(Path.Combine(data, Program.LogFileName));
        Assert.Contains($"[InputScriptSource] Poll: playing the input script {script} (3 events, timed in seconds)", log);
        Assert.Contains($"[InputScriptSource] Poll: the input script {script} has played all 3 events", log);
    }

    /// <summary>
    /// Starts the built program through dotnet, so that the exit code and the two output streams
    /// are those a shell would see, not values handed back by Program.Run.
    /// </summary>
    [Fact]
    public async Task As_its_own_process_the_program_exits_2_naming_the_bad_line()
    {
        Directory.CreateDirectory(_dir);
        var script = Path.Combine(_dir, "bad.txt");
        File.WriteAllText(script, "0 axis 0 1\n\n0.5 axis 2 0\n");
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // ArgumentList passes each entry as one argument, so a folder with a space in its path
        // needs no quoting.
        foreach (var a in new[] { typeof(Program).Assembly.Location, "--headless", "--frames", "30", "--data-dir", Path.Combine(_dir, "data"), "--input", script })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are read from before the wait begins. A child that fills a pipe nobody
        // reads would block, and the wait would run into its timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try { await p.WaitForExitAsync(timeout.Token); }
        catch (OperationCanceledException)
        {
            // A program that hangs is stopped together with its children, so it does not outlive
            // the test.
            p.Kill(entireProcessTree: true);
            Assert.Fail("the program did not exit");
        }
        Assert.Equal(2, p.ExitCode);
        Assert.Contains($"Error: {script}:3: axis value \"2\" is not a number from -1 to 1", await stderr);
        // The error belongs on the error stream alone; standard output must stay empty.
        Assert.Equal("", await stdout);
    }
}
