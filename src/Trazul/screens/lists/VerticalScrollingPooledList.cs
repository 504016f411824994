using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>A pooled list that scrolls up and down; entries run from the top of the content.</summary>
public class VerticalScrollingPooledList : ScrollingPooledListBase
{
    public new const string LOG_TAG = "[VerticalScrollingPooledList] ";

    public override RectTransform.Axis _pScrollAxis => RectTransform.Axis.Vertical;
}
