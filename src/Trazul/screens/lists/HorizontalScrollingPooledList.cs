using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>A pooled list that scrolls sideways; entries run from the left of the content.</summary>
public class HorizontalScrollingPooledList : ScrollingPooledListBase
{
    public new const string LOG_TAG = "[HorizontalScrollingPooledList] ";

    public override RectTransform.Axis _pScrollAxis => RectTransform.Axis.Horizontal;
}
