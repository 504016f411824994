using System.Collections;
using System.Text;
using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// Reversible text SCRAMBLING, not encryption: it hides text from a casual look (stored values, posted form fields)
/// and protects nothing from anyone who has this code. Never use it for a secret. Each character becomes four hex
/// digits (its code, plus its position from the end, plus a fixed addend), a random filler digit goes before every
/// third digit, the whole is reversed and every digit is replaced by a letter of a 16-letter alphabet; n characters
/// give floor(16n/3) letters. Immediate forms run in one call; step-wise forms run as routines on the single
/// component and pause one frame every 200 elements, one job at a time.
/// Values are taken modulo 65536, so every UTF-16 code unit (U+FEC3 and above, U+FFFD, U+FEFF, each half of a
/// surrogate pair) fits four digits and every text reads back unchanged; texts without such characters scramble
/// exactly as before.
/// </summary>
public class BasicEncryption : Behaviour
{
    const string LOG_TAG = "[BasicEncryption] ";

    /// <summary>The built-in substitution alphabet: letter i stands for hex digit i.</summary>
    public static readonly string keyDefault = "kqzvmrxtbnjhwpdy";
    /// <summary>The hex digits in value order.</summary>
    public static readonly string bases = "0123456789ABCDEF";
    /// <summary>The step-wise forms pause after every element whose index is a multiple of this.</summary>
    public static int CHARACTER_THRESHOLD = 200;
    /// <summary>Added to every character value before it is written (and taken off when read back).</summary>
    const int ADDEND = 317;

    /// <summary>Receives the result of a step-wise job.</summary>
    public delegate void ReturnFunction(string result);

    // State of one run; see RunScope.
    sealed class RunState
    {
        public BasicEncryption? instance;
    }

    static RunState S => RunScope.Get<RunState>();

    [NonSerialized] public ReturnFunction? returnOnEncryptionComplete;
    [NonSerialized] public ReturnFunction? returnOnDecryptionComplete;
    [NonSerialized] bool _isBusy;

    /// <summary>The single component, created (on an object that survives scene loads) when there is none.</summary>
    public static BasicEncryption Instance
    {
        get
        {
            if (!IsAlive(S.instance))
            {
                var go = new GameObject("BasicEncryption");
                DontDestroyOnLoad(go);
                S.instance = go.AddComponent<BasicEncryption>();
            }
            return S.instance!;
        }
    }

    /// <summary>True while a step-wise job runs on this component.</summary>
    public bool _pIsBusy => _isBusy;

    /// <summary>Exactly 16 characters, each from 'a' to 'z', none twice.</summary>
    public static bool IsEncryptionKeyValid(string? key)
    {
        if (key is null || key.Length != 16) return false;
        for (int i = 0; i < 16; i++)
        {
            char c = key[i];
            if (c < 'a' || c > 'z' || key.IndexOf(c, i + 1) >= 0) return false;
        }
        return true;
    }

    static bool CheckKey(ref string? keyOverride)
    {
        keyOverride ??= keyDefault;
        if (IsEncryptionKeyValid(keyOverride)) return true;
        PersistenceLog.Error(LOG_TAG + "Invalid scrambling alphabet: 16 different letters 'a' to 'z' are needed");
        return false;
    }

    // Kept to 16 bits: a code unit near the top of the range plus its position and the addend would otherwise need a
    // fifth digit, which the four-digit groups cannot hold.
    static int Value(string input, int i) => (input[input.Length - 1 - i] + i + ADDEND) & 0xFFFF;

    // The inverse of Value for the value of group g (groups counted from the start of the digits).
    static char CodeOf(int value, int g) => (char)((value - g - ADDEND) & 0xFFFF);

    /// <summary>The scrambled form in one buffer of the final size; "" for "" (and, logged, for an invalid alphabet).</summary>
    public static string EncryptImmediateFast(string input, string? keyOverride = null)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (input.Length == 0 || !CheckKey(ref keyOverride)) return "";
        int n = input.Length;
        int total = 16 * n / 3;
        var random = new Random();
        return string.Create(total, (input, keyOverride, random), static (span, state) =>
        {
            var (text, key, rng) = state;
            int n = text.Length;
            int digitCount = 4 * n;
            int r = 0;
            for (int h = 0; h < digitCount; h++)
            {
                if (h % 3 == 2) span[r++] = (char)rng.Next(16);
                int value = Value(text, h / 4);
                int shift = 12 - 4 * (h % 4);
                span[r++] = (char)((value >> shift) & 0xF);
            }
            span.Reverse();
            for (int i = 0; i < span.Length; i++) span[i] = key![span[i]];
        });
    }

    /// <summary>The text back from its scrambled form; "" for "". Text that is not a scrambled form (or an invalid alphabet) logs an error and gives "".</summary>
    public static string DecryptImmediateFast(string input, string? keyOverride = null)
    {
        TryDecryptImmediateFast(input, out var result, keyOverride);
        return result;
    }

    /// <summary>
    /// The text back from its scrambled form; false (with the logged error and "") for text that is not a scrambled
    /// form or an invalid alphabet, so a caller can keep what it had instead of taking "" for the text.
    /// </summary>
    public static bool TryDecryptImmediateFast(string input, out string result, string? keyOverride = null)
    {
        result = DecryptFast(input, keyOverride, out bool ok);
        return ok;
    }

    static string DecryptFast(string input, string? keyOverride, out bool ok)
    {
        ArgumentNullException.ThrowIfNull(input);
        ok = false;
        if (input.Length == 0)
        {
            ok = true;
            return "";
        }
        if (!CheckKey(ref keyOverride)) return "";
        int total = input.Length;
        Span<byte> digits = total <= 4096 ? stackalloc byte[total] : new byte[total];
        int m = 0;
        // Read from the end (the reversal), skipping the fillers at reversed positions 2, 6, 10, ...
        for (int r = 0; r < total; r++)
        {
            int d = keyOverride!.IndexOf(input[total - 1 - r]);
            if (d < 0) return Malformed("a character outside the alphabet");
            if (r % 4 == 2) continue;
            digits[m++] = (byte)d;
        }
        if (m % 4 != 0 || 16 * (m / 4) / 3 != total) return Malformed("a length that no text scrambles to");
        int n = m / 4;
        var result = new char[n];
        for (int g = 0; g < n; g++)
        {
            int value = (digits[4 * g] << 12) | (digits[4 * g + 1] << 8) | (digits[4 * g + 2] << 4) | digits[4 * g + 3];
            result[n - 1 - g] = CodeOf(value, g);
        }
        ok = true;
        return new string(result);
    }

    static string Malformed(string why)
    {
        PersistenceLog.Error(LOG_TAG + "Not a scrambled text (" + why + "); nothing could be read back");
        return "";
    }

    /// <summary>The scrambled form with the built-in alphabet, built piece by piece; every hex digit of each value is kept.</summary>
    public static string encryptImmediate(string input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (input.Length == 0) return "";
        var hex = new StringBuilder();
        for (int i = 0; i < input.Length; i++) hex.Append(GetEncryptedHexString(input, i));
        var random = new Random();
        var withFiller = new StringBuilder();
        for (int h = 0; h < hex.Length; h++)
        {
            if (h % 3 == 2) withFiller.Append(bases[random.Next(16)]);
            withFiller.Append(hex[h]);
        }
        var sb = new StringBuilder(withFiller.Length);
        for (int i = withFiller.Length - 1; i >= 0; i--) sb.Append(keyDefault[bases.IndexOf(withFiller[i])]);
        return sb.ToString();
    }

    /// <summary>The hex text ("X4") of value idx of the input.</summary>
    public static string GetEncryptedHexString(string input, int idx) => Value(input, idx).ToString("X4");

    /// <summary>One character: the four hex digits at idx of the digit text, minus idx / 4, minus the addend.</summary>
    public static string GetDecryptedHexString(string input, int idx)
    {
        int value = Convert.ToInt32(input.Substring(idx, 4), 16);
        return CodeOf(value, idx / 4).ToString();
    }

    /// <summary>One character: the four digits ending idx digits before the end of the first charCount digits of the buffer.</summary>
    public static char GetDecryptedHexString2(char[] buffer, int charCount, int idx)
    {
        int start = charCount - idx - 4;
        int value = Convert.ToInt32(new string(buffer, start, 4), 16);
        return CodeOf(value, start / 4);
    }

    // ---- Step-wise forms ---------------------------------------------------------------------

    /// <summary>Scrambles over frames and hands the result to the single component's completion.</summary>
    public static IEnumerator Encrypt(string input)
    {
        int threshold = Math.Max(1, CHARACTER_THRESHOLD);
        var hex = new StringBuilder();
        for (int i = 0; i < input.Length; i++)
        {
            hex.Append(GetEncryptedHexString(input, i));
            if (i % threshold == 0) yield return null;
        }
        var random = new Random();
        var withFiller = new StringBuilder();
        for (int h = 0; h < hex.Length; h++)
        {
            if (h % 3 == 2) withFiller.Append(bases[random.Next(16)]);
            withFiller.Append(hex[h]);
            if (h % threshold == 0) yield return null;
        }
        var reversed = new StringBuilder(withFiller.Length);
        for (int i = withFiller.Length - 1, k = 0; i >= 0; i--, k++)
        {
            reversed.Append(withFiller[i]);
            if (k % threshold == 0) yield return null;
        }
        var letters = new StringBuilder(reversed.Length);
        for (int i = 0; i < reversed.Length; i++)
        {
            int d = bases.IndexOf(reversed[i]);
            if (d >= 0) letters.Append(keyDefault[d]);
            if (i % threshold == 0) yield return null;
        }
        Instance.encrpytionComplete(letters.ToString());
    }

    /// <summary>Unscrambles over frames and hands the result to the single component's completion ("" with a logged error for text that is not a scrambled form).</summary>
    public static IEnumerator Decrypt(string input)
    {
        int threshold = Math.Max(1, CHARACTER_THRESHOLD);
        var digits = new StringBuilder();
        bool foreign = false;
        for (int i = 0; i < input.Length; i++)
        {
            int d = keyDefault.IndexOf(input[i]);
            if (d >= 0) digits.Append(bases[d]);
            else foreign = true;
            if (i % threshold == 0) yield return null;
        }
        var reversed = new StringBuilder(digits.Length);
        for (int i = digits.Length - 1, k = 0; i >= 0; i--, k++)
        {
            reversed.Append(digits[i]);
            if (k % threshold == 0) yield return null;
        }
        var kept = new StringBuilder();
        for (int i = 0; i < reversed.Length; i++)
        {
            if (i % 4 != 2) kept.Append(reversed[i]);
            if (i % threshold == 0) yield return null;
        }
        string result;
        // The same checks as the immediate form: a foreign letter is not dropped into a wrong but plausible result.
        if (foreign)
        {
            result = Malformed("a character outside the alphabet");
        }
        else if (kept.Length % 4 != 0 || 16 * (kept.Length / 4) / 3 != input.Length)
        {
            result = Malformed("a length that no text scrambles to");
        }
        else
        {
            var text = kept.ToString();
            var sb = new StringBuilder();
            for (int i = 0; i < text.Length; i += 4)
            {
                sb.Insert(0, GetDecryptedHexString(text, i));
                if (i % threshold == 0) yield return null;
            }
            result = sb.ToString();
        }
        Instance.decrpytionComplete(result);
    }

    /// <summary>Starts a step-wise scrambling job; while another job runs, logs an error and hands the input back at once.</summary>
    public void encrypt(string input, ReturnFunction onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        if (_isBusy)
        {
            PersistenceLog.Error(LOG_TAG + "Can not encrypt because busy!");
            onComplete(input);
            return;
        }
        _isBusy = true;
        returnOnEncryptionComplete = result =>
        {
            _isBusy = false;
            onComplete(result);
        };
        // An inactive object cannot run routines: the immediate form gives the same layout at once.
        if (StartCoroutine(Encrypt(input)) is null) encrpytionComplete(EncryptImmediateFast(input));
    }

    /// <summary>Starts a step-wise unscrambling job; while another job runs, logs an error and hands the input back at once.</summary>
    public void decrypt(string input, ReturnFunction onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        if (_isBusy)
        {
            PersistenceLog.Error(LOG_TAG + "Can not decrypt because busy!");
            onComplete(input);
            return;
        }
        _isBusy = true;
        returnOnDecryptionComplete = result =>
        {
            _isBusy = false;
            onComplete(result);
        };
        if (StartCoroutine(Decrypt(input)) is null) decrpytionComplete(DecryptImmediateFast(input));
    }

    /// <summary>Delivers a step-wise scrambling result to the stored completion.</summary>
    public void encrpytionComplete(string result)
    {
        var done = returnOnEncryptionComplete;
        returnOnEncryptionComplete = null;
        done?.Invoke(result);
    }

    /// <summary>Delivers a step-wise unscrambling result to the stored completion.</summary>
    public void decrpytionComplete(string result)
    {
        var done = returnOnDecryptionComplete;
        returnOnDecryptionComplete = null;
        done?.Invoke(result);
    }
}
