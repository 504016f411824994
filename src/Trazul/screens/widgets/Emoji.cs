/*
 * Turns the effect objects listed in _emojiData on and off. Waking switches them all off, and
 * ShowEmoji then sets every usable entry in one pass, so changing from one emoji to another needs
 * no RemoveEmoji in between.
 */
using Trazul.Engine;

namespace KelvoEngine;

/// <summary>Switches between a character's emoji effects; at most one shows at a time.</summary>
public class Emoji : Behaviour
{
    public const string LOG_TAG = "[Emoji] ";

    public enum EEmoji
    {
        SAD = 0,
        SCARED = 1,
    }

    [Serializable]
    public class EmojiData
    {
        public EEmoji _emoji;
        public GameObject? _pfx;
    }

    public EmojiData?[] _emojiData = Array.Empty<EmojiData?>();

    protected override void Awake()
    {
        base.Awake();
        RemoveEmoji();
    }

    public void ShowEmoji(EEmoji emoji)
    {
        for (int i = 0; i < _emojiData.Length; i++)
        {
            var d = _emojiData[i];
            // Entries without an effect are skipped, so asking for a kind that has none just turns
            // the others off.
            if (d == null || d._pfx == null) continue;
            d._pfx.SetActive(d._emoji == emoji);
        }
    }

    public void RemoveEmoji()
    {
        for (int i = 0; i < _emojiData.Length; i++)
        {
            var d = _emojiData[i];
            if (d != null && d._pfx != null) d._pfx.SetActive(false);
        }
    }
}
