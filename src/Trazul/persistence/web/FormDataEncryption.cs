using System.Text;
using Trazul.Engine.Web;

namespace KelvoEngine;

/// <summary>
/// Scrambles (with <see cref="BasicEncryption"/>, which is obfuscation, not encryption) the form fields of a download
/// request that are marked for it, and reads them back: each marked field in place, or all marked fields packed into
/// one query text scrambled as a single field. An object of this type is one asynchronous job over a request's fields.
/// </summary>
public class FormDataEncryption
{
    const string LOG_TAG = "[FormDataEncryption] ";

    public DownloadRequest request;
    readonly Action<DownloadRequest>? _onComplete;
    int _changeIndex;
    static readonly SimpleDataSerializer _queryStringParser = new('&', '=', "");

    /// <summary>Starts the job at once: names and values of the marked fields are scrambled in order, then onComplete runs.</summary>
    public FormDataEncryption(DownloadRequest request, Action<DownloadRequest>? onComplete)
    {
        ArgumentNullException.ThrowIfNull(request);
        this.request = request;
        _onComplete = onComplete;
        _changeIndex = NextMarked(-1);
        if (_changeIndex < 0) _onComplete?.Invoke(request);
        else NameStep();
    }

    int NextMarked(int after)
    {
        var fields = request.formData;
        for (int i = after + 1; i < fields.Count; i++)
            if (fields[i] is { doEncrypt: true, isEncrypted: false }) return i;
        return -1;
    }

    // Long texts go to the scrambler's step-wise form; when it is busy with another job it would hand the text back
    // unchanged, which must never be posted as if scrambled, so the immediate form is used instead.
    static void Scramble(string text, BasicEncryption.ReturnFunction next)
    {
        if (text.Length > BasicEncryption.CHARACTER_THRESHOLD && !BasicEncryption.Instance._pIsBusy) BasicEncryption.Instance.encrypt(text, next);
        else next(text.Length > BasicEncryption.CHARACTER_THRESHOLD ? BasicEncryption.EncryptImmediateFast(text) : BasicEncryption.encryptImmediate(text));
    }

    void NameStep() => Scramble(request.formData[_changeIndex].key ?? "", modifyKey);

    /// <summary>The value step: receives the scrambled name; an empty one ends the job ("Uh oh. Encryption failed!") without completion.</summary>
    public void modifyKey(string modifiedValue)
    {
        if (string.IsNullOrEmpty(modifiedValue))
        {
            PersistenceLog.Error("Uh oh. Encryption failed!");
            return;
        }
        var field = request.formData[_changeIndex];
        field.key = modifiedValue;
        // A field without a value keeps none (as the packed form gives it back); nothing is there to scramble.
        if (field.value is null)
        {
            StoreValue(null);
            return;
        }
        // The value step's own continuation is told apart by the index it works on, so an empty value is stored and the job moves on.
        Scramble(field.value, modifyValue);
    }

    /// <summary>The continuation: receives the scrambled value, stores it and moves to the next marked field.</summary>
    public void modifyValue(string modifiedKey) => StoreValue(modifiedKey);

    void StoreValue(string? scrambledValue)
    {
        var field = request.formData[_changeIndex];
        field.value = scrambledValue;
        field.isEncrypted = true;
        _changeIndex = NextMarked(_changeIndex);
        if (_changeIndex < 0) _onComplete?.Invoke(request);
        else NameStep();
    }

    /// <summary>
    /// Scrambles the marked fields at once: each in place, or (with singleEncryptedEntryKey) packed as
    /// "escaped name=escaped value&amp;" into one new marked field appended under that name.
    /// </summary>
    public static void EncryptImmediate(List<FormDataEntry> formData, string? encryptionKeyOverride = null, string? singleEncryptedEntryKey = null)
    {
        ArgumentNullException.ThrowIfNull(formData);
        if (string.IsNullOrEmpty(singleEncryptedEntryKey))
        {
            foreach (var f in formData)
            {
                if (f is not { doEncrypt: true, isEncrypted: false }) continue;
                f.key = BasicEncryption.EncryptImmediateFast(f.key ?? "", encryptionKeyOverride);
                if (f.value is not null) f.value = BasicEncryption.EncryptImmediateFast(f.value, encryptionKeyOverride);
                f.isEncrypted = true;
            }
            return;
        }
        var sb = new StringBuilder();
        for (int i = 0; i < formData.Count;)
        {
            var f = formData[i];
            if (f is not { doEncrypt: true, isEncrypted: false })
            {
                i++;
                continue;
            }
            // The name is escaped like the value, so a name holding '=' or '&' cannot split the packed text.
            sb.Append(WebRequest.EscapeURL(f.key ?? "")).Append('=').Append(WebRequest.EscapeURL(f.value ?? "")).Append('&');
            formData.RemoveAt(i);
        }
        if (sb.Length == 0) return;
        formData.Add(new FormDataEntry(singleEncryptedEntryKey, BasicEncryption.EncryptImmediateFast(sb.ToString(), encryptionKeyOverride)) { isEncrypted = true });
    }

    /// <summary>The inverse of <see cref="EncryptImmediate"/>: marked fields are unscrambled in place, or the packed field is unpacked into marked fields appended at the end.</summary>
    public static void DecryptImmediate(List<FormDataEntry> formData, string? encryptionKeyOverride = null, string? singleEncryptedEntryKey = null)
    {
        ArgumentNullException.ThrowIfNull(formData);
        if (string.IsNullOrEmpty(singleEncryptedEntryKey))
        {
            foreach (var f in formData)
            {
                if (f is not { doEncrypt: true }) continue;
                // A field that does not read back stays as it was (its error is logged), so nothing is emptied.
                if (!BasicEncryption.TryDecryptImmediateFast(f.key ?? "", out var key, encryptionKeyOverride)) { KeptScrambled(f); continue; }
                string? value = null;
                if (f.value is not null && !BasicEncryption.TryDecryptImmediateFast(f.value, out value, encryptionKeyOverride)) { KeptScrambled(f); continue; }
                f.key = key;
                f.value = value;
                f.isEncrypted = false;
            }
            return;
        }
        int index = formData.FindIndex(f => f is not null && f.key == singleEncryptedEntryKey);
        if (index < 0) return;
        var packed = formData[index];
        if (!BasicEncryption.TryDecryptImmediateFast(packed.value ?? "", out var text, encryptionKeyOverride))
        {
            KeptScrambled(packed);
            return;
        }
        formData.RemoveAt(index);
        if (text.EndsWith('&')) text = text[..^1];
        _queryStringParser.DeserializePairs(text, null, (_, key, value) =>
        {
            if (key.Length == 0 && value is null) return;
            formData.Add(new FormDataEntry(WebRequest.UnEscapeURL(key), value is null ? null : WebRequest.UnEscapeURL(value)));
        });
    }

    static void KeptScrambled(FormDataEntry field) =>
        PersistenceLog.Error(LOG_TAG + "DecryptImmediate: Field kept as it was: it is not a scrambled text (" + field.key.Length + " characters)");

    public override string ToString() => LOG_TAG + request;
}
