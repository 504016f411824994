using System.Globalization;
using System.Text;
using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// A fixed ring of 16-bit characters holding typed log entries back to back; an entry that does not fit drops the
/// oldest ones. Each entry is its type char, its body length in two chars (high half first) and the body; one end
/// mark follows the newest entry. The ring is allocated once; storing copies characters and allocates nothing else
/// but a time stamp's text.
/// </summary>
public class LogBuffer
{
    public const string LOG_TAG = "[LogBuffer] ";
    public const char LOG_TYPE_NULL = 'N';
    public const char LOG_TYPE_MESSAGE = 'M';
    public const char LOG_TYPE_WARNING = 'W';
    public const char LOG_TYPE_ERROR = 'E';
    public const string TIME_STAMP_BEGIN = "@";
    public const string TIME_STAMP_END = ": ";

    /// <summary>The ring's length as a power of two in characters.</summary>
    public enum EBufferSize
    {
        ZERO = 0, TEST = 5, _1K = 10, _2K = 11, _4K = 12, _8K = 13, _16K = 14, _32K = 15, _64K = 16, _128K = 17,
        _256K = 18, _512K = 19, _1M = 20, _2M = 21, _4M = 22, _8M = 23, _16M = 24, _32M = 25, _64M = 26, _128M = 27,
        _256M = 28, _512M = 29,
    }

    const int HEADER = 3;

    readonly char[] _buffer;
    readonly int _idxModMask;
    readonly bool _isShowTimeStamp;
    int _firstEntryPos;
    int _nextEntryPos;
    int _dropCount;
    StringBuilder? _sb;

    public LogBuffer(EBufferSize bufferSize, bool isShowTimeStamp)
    {
        _buffer = new char[GetBufferSizeInChars(bufferSize)];
        _idxModMask = _buffer.Length - 1;
        _isShowTimeStamp = isShowTimeStamp;
        Clear();
    }

    /// <summary>The ring's length in characters for a size.</summary>
    public static int GetBufferSizeInChars(EBufferSize bufferSize) => 1 << (int)bufferSize;

    /// <summary>Entries dropped to make room since the buffer was made or last cleared.</summary>
    public int _pDropCount => _dropCount;

    /// <summary>Characters in use, the end mark included.</summary>
    public int _pUsedChars => _nextEntryPos - _firstEntryPos + 1;

    public void Log(string message, EngineObject? context = null) => Store(LOG_TYPE_MESSAGE, message);
    public void LogWarning(string message, EngineObject? context = null) => Store(LOG_TYPE_WARNING, message);
    public void LogError(string message, EngineObject? context = null) => Store(LOG_TYPE_ERROR, message);

    /// <summary>Empties the buffer and its drop count.</summary>
    public void Clear()
    {
        _firstEntryPos = 0;
        _nextEntryPos = 0;
        _buffer[0] = LOG_TYPE_NULL;
        _dropCount = 0;
    }

    void Store(char type, string? message)
    {
        message ??= "";
        string? stamp = _isShowTimeStamp ? Time.realtimeSinceStartup.ToString(CultureInfo.InvariantCulture) : null;
        long bodyLength = message.Length + (stamp != null ? stamp.Length + TIME_STAMP_BEGIN.Length + TIME_STAMP_END.Length : 0);
        int size = _buffer.Length;
        if (bodyLength + HEADER + 1 > size)
        {
            Debug.LogError(LOG_TAG + "message too long");
            return;
        }
        int length = (int)bodyLength;
        while (_nextEntryPos + length + HEADER + 1 - _firstEntryPos > size)
        {
            _dropCount++;
            char t = _buffer[_firstEntryPos & _idxModMask];
            _firstEntryPos += IsEntryType(t) ? HEADER + ReadLength(_firstEntryPos) : 1;
        }
        int pos = _nextEntryPos;
        _buffer[pos++ & _idxModMask] = type;
        _buffer[pos++ & _idxModMask] = (char)(length >> 16);
        _buffer[pos++ & _idxModMask] = (char)(length & 0xFFFF);
        if (stamp != null)
        {
            pos = Copy(TIME_STAMP_BEGIN, pos);
            pos = Copy(stamp, pos);
            pos = Copy(TIME_STAMP_END, pos);
        }
        pos = Copy(message, pos);
        _buffer[pos & _idxModMask] = LOG_TYPE_NULL;
        _nextEntryPos = pos & _idxModMask;
        _firstEntryPos &= _idxModMask;
        if (_nextEntryPos < _firstEntryPos) _nextEntryPos += size;
    }

    static bool IsEntryType(char c) => c is LOG_TYPE_MESSAGE or LOG_TYPE_WARNING or LOG_TYPE_ERROR;

    int ReadLength(int typePos) => (_buffer[(typePos + 1) & _idxModMask] << 16) | _buffer[(typePos + 2) & _idxModMask];

    // Copies text into the ring from pos, in two pieces when it runs past the end of the array.
    int Copy(string text, int pos)
    {
        int start = pos & _idxModMask;
        int first = Math.Min(text.Length, _buffer.Length - start);
        text.CopyTo(0, _buffer, start, first);
        if (first < text.Length) text.CopyTo(first, _buffer, 0, text.Length - first);
        return pos + text.Length;
    }

    string ReadBody(int bodyPos, int length)
    {
        int start = bodyPos & _idxModMask;
        int first = Math.Min(length, _buffer.Length - start);
        if (first == length) return new string(_buffer, start, length);
        return string.Concat(new ReadOnlySpan<char>(_buffer, start, first), new ReadOnlySpan<char>(_buffer, 0, length - first));
    }

    /// <summary>Visits the entries oldest first, passing each body to the callback of its type; a missing callback skips those.</summary>
    public void ForEachEntry(Action<string>? onMessage, Action<string>? onWarning, Action<string>? onError)
    {
        int pos = _firstEntryPos;
        while (pos < _nextEntryPos)
        {
            char type = _buffer[pos & _idxModMask];
            if (!IsEntryType(type)) break;
            int length = ReadLength(pos);
            var callback = type == LOG_TYPE_MESSAGE ? onMessage : type == LOG_TYPE_WARNING ? onWarning : onError;
            if (callback != null) callback(ReadBody(pos + HEADER, length));
            pos += HEADER + length;
        }
    }

    /// <summary>Sends every entry to the engine's log at its own level, after the prefix; then clears when asked.</summary>
    public void DumpToOrrinLog(string? logPrefix, bool isClearLog)
    {
        string prefix = logPrefix ?? "";
        ForEachEntry(m => Debug.Log(prefix + m), w => Debug.LogWarning(prefix + w), e => Debug.LogError(prefix + e));
        if (isClearLog) Clear();
    }

    /// <summary>The entries oldest first, a line each: warnings after "WARN: ", errors after "ERROR: ".</summary>
    public override string ToString()
    {
        var sb = _sb ??= new StringBuilder(256);
        sb.Clear();
        ForEachEntry(m => sb.Append(m).Append('\n'), w => sb.Append("WARN: ").Append(w).Append('\n'), e => sb.Append("ERROR: ").Append(e).Append('\n'));
        return sb.ToString();
    }
}
