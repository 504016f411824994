/*
 * Checks that a pooled scrolling list keeps objects for the entries near its viewport and reuses
 * them as it scrolls. Build makes a list with an Owner on the same object, and the list calls that
 * Owner whenever it fills or clears an entry. The Owner maps each object to its entry and notes
 * wrong calls as faults, which tests read after moving the content and stepping the host. The sums
 * rest on a step of 110 per entry: 100 of entry plus 10 of spacing.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.UI;

namespace Trazul.Tests.Screens.Lists;

public class ScrollingPooledListTests
{
    // The owner a list shows: a count, and a record of which entry each object was filled with.
    sealed class Owner : Behaviour, ScrollingPooledListBase.IOwner
    {
        /// <summary>
        /// The list reads this through _pElementCount. A test that changes it while the list is
        /// live calls OnElementCountChanged next, so that the content size and the window follow.
        /// </summary>
        public int _count;
        public readonly Dictionary<GameObject, int> _shown = new();
        public readonly List<int> _initialised = new();
        /// <summary>
        /// Faults gather here instead of being thrown inside the list's callback, so they go
        /// unnoticed unless a test asserts that this is empty.
        /// </summary>
        public readonly List<string> _faults = new();

        public int _pElementCount => _count;

        public void InitialiseElementUI(GameObject elementUI, int elementIdx)
        {
            if (elementIdx < 0 || elementIdx >= _count) _faults.Add("filled entry " + elementIdx);
            // An object has to be cleared before it is filled again. The fault is noted, but the
            // new entry still replaces the old one in the map.
            if (_shown.ContainsKey(elementUI)) _faults.Add("object filled twice");
            _shown[elementUI] = elementIdx;
            _initialised.Add(elementIdx);
        }

        public void UninitialiseElementUI(GameObject elementUI, int elementIdx)
        {
            // Remove fails if the object showed nothing, and the index check catches a clear that
            // names the wrong entry. In both cases the object is out of the map afterwards.
            if (!_shown.Remove(elementUI, out var was) || was != elementIdx) _faults.Add("cleared entry " + elementIdx + " it did not show");
        }

        /// <summary>
        /// Sorted because a dictionary promises no order and recycled objects take entries out of
        /// turn.
        /// </summary>
        public int[] Shown() => _shown.Values.OrderBy(i => i).ToArray();
    }

    static GameObject Template(Vector2 size)
    {
        var rt = new GameObject("Row").AddComponent<RectTransform>();
        rt.sizeDelta = size;
        rt.gameObject.AddComponent<Image>();
        rt.gameObject.SetActive(false);
        return rt.gameObject;
    }

    // A list 400 x 300 of entries 100 high (or wide), spacing 10, insets 5, one entry kept beyond each end.
    static (T list, Owner owner) Build<T>(int count, int poolSize = 16, Vector2? viewport = null) where T : ScrollingPooledListBase, new()
    {
        var go = new GameObject("List");
        // The object stays inactive while it is put together, so the list wakes at SetActive(true)
        // with its owner, prefab, pool size and layout already set. Activating it earlier would
        // wake it without an owner.
        go.SetActive(false);
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = viewport ?? new Vector2(400f, 300f);
        var owner = go.AddComponent<Owner>();
        owner._count = count;
        var list = go.AddComponent<T>();
        list._owner = go;
        list._listElementUIPrefab = Template(new Vector2(100f, 100f));
        list._listElementUIPoolSize = poolSize;
        list._listPadding = new RectOffset(5, 5, 5, 5);
        list._listElementSpacing = 10f;
        list._listElementAllocPadding = 1;
        go.SetActive(true);
        return (list, owner);
    }

    // Bottom-left, top-left, top-right, bottom-right.
    static Vector3[] Corners(RectTransform rt)
    {
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        return corners;
    }

    /// <summary>
    /// Both ends are included: Range(1, 5) counts 5 - 1 + 1 = 5 numbers, 1 to 5.
    /// </summary>
    static int[] Range(int first, int last) => Enumerable.Range(first, last - first + 1).ToArray();

    [Fact]
    public void A_vertical_list_sizes_its_content_and_fills_the_window_with_a_margin()
    {
        using var host = new HeadlessFixture();
        var (list, owner) = Build<VerticalScrollingPooledList>(20);
        host.Step();

        // 20 steps of 110 make 2200; the two insets of 5 cancel the spacing of 10 that the last
        // entry does not need.
        Assert.Equal(2200f, list._contentTrans!.rect.height, 3);
        // The 300 high viewport spans just under three steps of 110; three entries and one spare
        // beyond each end make five.
        Assert.Equal(5, list._pActiveElementCountTarget);
        Assert.Equal(Range(0, 4), owner.Shown());
        Assert.NotNull(list._pScrollRect);
        Assert.True(list._pScrollRect!.vertical && !list._pScrollRect.horizontal);
        Assert.NotNull(list._scrollRectTrans!.GetComponent<RectMask2D>());

        // Entry 3 sits 3 steps down from the top inset, inside both side insets.
        GameObject? third = null;
        list.ForEachActiveElement((go, idx) => { if (idx == 3) third = go; });
        var corners = Corners((RectTransform)third!.transform);
        var content = Corners(list._contentTrans);
        // World Y grows upwards, so the distance down is the content's top minus the entry's top:
        // 3 * 110 + 5 = 335.
        Assert.Equal(3 * 110f + 5f, content[1].Y - corners[1].Y, 2);
        Assert.Equal(100f, corners[1].Y - corners[0].Y, 2);
        Assert.Equal(5f, corners[0].X - content[0].X, 2);
        Assert.Equal(5f, content[2].X - corners[2].X, 2);
        Assert.Empty(owner._faults);
    }

    /// <summary>
    /// The pool holds six objects for a window of five, so the long jumps in the table work only if
    /// objects leaving the window are handed back for the entries coming in.
    /// </summary>
    [Fact]
    public void Scrolling_a_long_list_slides_the_window_and_recycles_the_same_few_objects()
    {
        using var host = new HeadlessFixture();
        var (list, owner) = Build<VerticalScrollingPooledList>(500, poolSize: 6);
        host.Step();
        var objects = new HashSet<GameObject>();

        // (scroll, first entry with an object): 225 / 110 = 2, minus the margin.
        (float Scroll, int First)[] cases =
        [
            (0f, 0), (109f, 0), (110f, 0), (225f, 1), (330f, 2), (1000f, 8), (20_000f, 180), (54_000f, 489),
            (54_500f, 494), (30_000f, 271), (0f, 0),
        ];
        foreach (var (scroll, first) in cases)
        {
            // A positive Y moves the content up, which brings later entries into view.
            list._contentTrans!.anchoredPosition = new Vector2(0f, scroll);
            host.Step();
            // At the top the margin before entry 0 has nothing to hold, yet the window still spans
            // five entries, 0 to 4. The limit of 499 keeps the expected range inside the 500
            // entries.
            int last = Math.Min(first + 4, 499);
            Assert.True(Range(first, last).SequenceEqual(owner.Shown()), $"scroll {scroll}: shows {string.Join(",", owner.Shown())}");
            Assert.Equal(last - first + 1, list._pActiveElementCount);
            list.ForEachActiveElement((go, idx) => objects.Add(go));
        }
        // Every entry shown came out of the six clones; none was made on the way.
        Assert.True(objects.Count <= 6, objects.Count + " objects were used");
        Assert.Equal(6, list._listElementUIPool!._pPoolSize);
        Assert.Empty(owner._faults);
    }

    /// <summary>
    /// The pool is exactly as large as the window, so entry 5 can be filled only after entry 0 has
    /// given its object back. This pins the order: clear first, then fill.
    /// </summary>
    [Fact]
    public void One_step_down_gives_back_the_first_object_and_fills_the_next_entry_only()
    {
        using var host = new HeadlessFixture();
        var (list, owner) = Build<VerticalScrollingPooledList>(20, poolSize: 5);
        host.Step();
        GameObject? firstObject = null;
        list.ForEachActiveElement((go, idx) => { if (idx == 0) firstObject = go; });
        // Forgets the five fills of the first step, so that what follows counts the fills caused
        // by the scroll alone.
        owner._initialised.Clear();

        list._contentTrans!.anchoredPosition = new Vector2(0f, 225f);
        host.Step();

        Assert.Equal(Range(1, 5), owner.Shown());
        Assert.Equal([5], owner._initialised);
        // The object entry 0 gave back is the one entry 5 got: the pool of five had no other free.
        Assert.Equal(5, owner._shown[firstObject!]);
    }

    /// <summary>
    /// The window is cut to the owner's count, and with no entries the first active index is -1
    /// instead of 0.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 0, 1, 2 })]
    [InlineData(0, new int[0])]
    [InlineData(1, new[] { 0 })]
    public void A_short_or_empty_owner_gets_objects_for_its_entries_only(int count, int[] expected)
    {
        using var host = new HeadlessFixture();
        var (list, owner) = Build<VerticalScrollingPooledList>(count);
        host.Step();
        Assert.Equal(expected, owner.Shown());
        Assert.Equal(count == 0 ? -1 : 0, list._pActiveElementFirst);
        Assert.Empty(owner._faults);
    }

    [Fact]
    public void A_count_change_shrinks_and_grows_the_window_and_an_exhausted_pool_fills_in_later()
    {
        using var host = new HeadlessFixture();
        var (list, owner) = Build<VerticalScrollingPooledList>(20, poolSize: 3);
        host.Step();
        // The window wants five, the pool has three: the rest wait.
        Assert.Equal(Range(0, 2), owner.Shown());

        owner._count = 2;
        list.OnElementCountChanged();
        Assert.Equal(Range(0, 1), owner.Shown());
        // 2 * 110 + 5 - 10 + 5 = 220, less than the viewport's 300, so the content is not
        // stretched to fill it.
        Assert.Equal(2 * 110f + 5f - 10f + 5f, list._contentTrans!.rect.height, 3);

        // Growth is again held to three entries by the pool, though the window has room for five.
        owner._count = 40;
        list.OnElementCountChanged();
        Assert.Equal(Range(0, 2), owner.Shown());

        // Every shown entry goes back through the owner's clear call, which empties its map;
        // ManualRefresh then fills the window again without waiting for a step.
        list.DestroyAllActiveElementUIs();
        Assert.Empty(owner.Shown());
        Assert.Equal(0, list._pActiveElementCount);
        list.ManualRefresh();
        Assert.Equal(Range(0, 2), owner.Shown());
        Assert.Empty(owner._faults);
    }

    [Fact]
    public void A_horizontal_list_runs_from_the_left_and_follows_the_content_moving_left()
    {
        using var host = new HeadlessFixture();
        var (list, owner) = Build<HorizontalScrollingPooledList>(12, viewport: new Vector2(300f, 120f));
        host.Step();
        Assert.True(list._pScrollRect!.horizontal && !list._pScrollRect.vertical);
        Assert.Equal(12 * 110f + 5f - 10f + 5f, list._contentTrans!.rect.width, 3);
        Assert.Equal(Range(0, 4), owner.Shown());

        // Content moving left has a negative X: 450 / 110 gives 4, minus the margin entry is 3, so
        // entries 3 to 7 are expected.
        list._contentTrans.anchoredPosition = new Vector2(-450f, 0f);
        host.Step();
        Assert.Equal(Range(3, 7), owner.Shown());

        GameObject? cell = null;
        list.ForEachActiveElement((go, idx) => { if (idx == 4) cell = go; });
        var corners = Corners((RectTransform)cell!.transform);
        var content = Corners(list._contentTrans);
        Assert.Equal(4 * 110f + 5f, corners[0].X - content[0].X, 2);
        // Across the scroll direction an entry is stretched between the insets: 120 - 5 - 5 leaves
        // it 110 high, not the template's 100.
        Assert.Equal(5f, corners[0].Y - content[0].Y, 2);
        Assert.Equal(5f, content[1].Y - corners[1].Y, 2);
        Assert.Empty(owner._faults);
    }

    /// <summary>
    /// A missing owner has to end in a warning and an empty list, not an exception, both on waking
    /// and in the step after it.
    /// </summary>
    [Fact]
    public void A_list_without_an_owner_stays_empty_and_says_so()
    {
        using var host = new HeadlessFixture();
        var go = new GameObject("List");
        go.SetActive(false);
        go.AddComponent<RectTransform>().sizeDelta = new Vector2(400f, 300f);
        var list = go.AddComponent<VerticalScrollingPooledList>();
        list._listElementUIPrefab = Template(new Vector2(100f, 100f));
        go.SetActive(true);
        host.Step();
        Assert.Equal(0, list._pActiveElementCount);
        Assert.True(host.Logged(LogType.Warning, "[ScrollingPooledListBase] Awake: 'List' has no owner"));
    }
}
