using System.Globalization;
using Trazul.Engine;
using Trazul.Engine.Assets;
using Trazul.Engine.Gui;
using Trazul.Engine.Rendering;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>
/// Holds the debug menu together: one instance per run, kept across scene loads; the registry of root pages that
/// any part of the game may fill; the navigation stack of open pages; the layout (three areas as fractions of the
/// screen and a button grid, sized from a virtual screen height of 768); the text styles and the skin. F12 opens
/// the menu at its main page and closes it again; while it is open the arrow keys move a focus over the buttons of
/// the page on top and Return presses the focused one.
/// </summary>
public class KelvoDebugMenuManager : Behaviour
{
    public const string LOG_TAG = "[KelvoDebugMenuManager] ";
    public const string DEBUG_MENU_VERSION = "1.0";
    public const float TEXT_AREA_PADDING = 5f;
    public const string DPADUI_BUTTON_NAME_DEFAULT = "Submit";
    public const string DPADUI_BUTTON_NAME = DPADUI_BUTTON_NAME_DEFAULT;
    public const string MONOSPACE_FONT_NAME = "Droid Sans Mono";
    public const string MAIN_MENU_NAME = "MAIN DEBUG MENU";
    public const KeyCode LAUNCH_KEY = KeyCode.F12;
    public const int BUTTON_COLUMNS_DEFAULT = 6;
    public const int BUTTON_ROWS_DEFAULT = 4;
    public const int ASSET_SNAPSHOT_SLOTS = 3;
    static readonly Color BACKGROUND_VEIL = new(0f, 0f, 0f, 0.6f);

    // ---- authored --------------------------------------------------------------------------------------------

    public float _virtualScreenHeight = 768f;
    public Rect _titleArea = new(0.01f, 0.01f, 0.98f, 0.06f);
    public Rect _infoDisplayArea = new(0.01f, 0.07f, 0.98f, 0.38f);
    public Rect _buttonArea = new(0.01f, 0.46f, 0.98f, 0.53f);
    public int _buttonColoumns = BUTTON_COLUMNS_DEFAULT;
    public int _buttonRows = BUTTON_ROWS_DEFAULT;
    public float _holdTimeToShowMenu = 1f;
    public float _buttonSpacing = 5f;
    public float _scrollBarWidth = 20f;
    public GUIStyle _titleTextStyle = new() { name = "debugTitle", fontSize = 26, alignment = TextAnchor.MiddleLeft };
    public GUIStyle _infoTextStyle = new() { name = "debugInfo", fontSize = 16, alignment = TextAnchor.UpperLeft };
    public GUIStyle _buttonTextStyle = new() { name = "debugButton", fontSize = 16, alignment = TextAnchor.MiddleCenter, wordWrap = true };
    public GUISkin? _debugMenuSkin;

    // ---- run-time ----------------------------------------------------------------------------------------------

    [NonSerialized] public Font? _monoSpaceFont;
    [NonSerialized] public Rect _infoTextDisplayArea;
    [NonSerialized] Rect _menuTitleAreaPx, _menuInfoDisplayAreaPx, _menuButtonAreaPx;
    [NonSerialized] public float _menuTimer;
    [NonSerialized] KelvoDebugMenu_MainMenu? _mainMenu;
    [NonSerialized] readonly List<KelvoDebugMenu> _navigationStack = new();
    [NonSerialized] Texture2D? _blackPixel;
    [NonSerialized] float _titleTextFontHeight = -1f, _infoTextFontHeight = -1f, _buttonTextFont = -1f;
    [NonSerialized] float _lastScreenWidth = -1f, _lastScreenHeight = -1f;
    [NonSerialized] bool _initialised;
    [NonSerialized] readonly List<KelvoDebugMenu> _frameworkPages = new();
    [NonSerialized] GUIStyle? _focusStyle;
    [NonSerialized] DpadUI? _dpad;
    [NonSerialized] KelvoDebugMenu? _dpadPage;
    [NonSerialized] readonly List<DpadUI.IElement> _dpadElements = new();
    [NonSerialized] bool _holdsMovement;

    sealed class RunState
    {
        public KelvoDebugMenuManager? Instance;
        public readonly List<KelvoDebugMenu> RootMenus = new();
    }

    static RunState S => RunScope.Get<RunState>();

    /// <summary>The live manager of this run, or none.</summary>
    public static KelvoDebugMenuManager? _pInstance
    {
        get
        {
            var i = S.Instance;
            return i != null ? i : null;
        }
    }

    /// <summary>The registered root pages, in registration order.</summary>
    public static IReadOnlyList<KelvoDebugMenu> _pRootMenus => S.RootMenus;

    public bool _pIsShowing => _navigationStack.Count > 0;
    public int _pButtonColumnCountDefault => _buttonColoumns;
    public int _pButtonRowCountDefault => _buttonRows;
    public float _pVirtualSizeScale => Screen.height / _virtualScreenHeight;
    public float _pScrollBarWidth => MathF.Floor(Screen.height / _virtualScreenHeight * _scrollBarWidth);
    public Rect _menuTitleArea => _menuTitleAreaPx;
    public Rect _menuInfoDisplayArea => _menuInfoDisplayAreaPx;
    public Rect _menuButtonArea => _menuButtonAreaPx;
    public KelvoDebugMenu_MainMenu? _pMainMenu => _mainMenu;
    public IReadOnlyList<KelvoDebugMenu> _pNavigationStack => _navigationStack;
    public KelvoDebugMenu? _pTopMenu => _navigationStack.Count > 0 ? _navigationStack[^1] : null;
    /// <summary>The button the arrow keys have focused on the page on top, or none.</summary>
    public KelvoDebugMenuButton? _pFocusedButton => _dpad?._pFocusElement as KelvoDebugMenuButton;

    // ---- root-page registry ------------------------------------------------------------------------------------

    /// <summary>Appends a page unless that same page is registered already (pages of one name may be several).</summary>
    public static void RegisterRootDebugMenu(KelvoDebugMenu page)
    {
        ArgumentNullException.ThrowIfNull(page);
        var list = S.RootMenus;
        if (!list.Contains(page)) list.Add(page);
    }

    /// <summary>Removes the first page of that name; nothing when there is none.</summary>
    public static void UnregisterRootDebugMenu(string name)
    {
        var list = S.RootMenus;
        for (int i = 0; i < list.Count; i++)
        {
            if (!string.Equals(list[i]._debugMenuName, name, StringComparison.Ordinal)) continue;
            list.RemoveAt(i);
            return;
        }
    }

    public static void UnregisterRootDebugMenu(KelvoDebugMenu page) => S.RootMenus.Remove(page);

    public static bool HasRootDebugMenu(string name)
    {
        foreach (var p in S.RootMenus)
            if (string.Equals(p._debugMenuName, name, StringComparison.Ordinal)) return true;
        return false;
    }

    // ---- lifecycle -------------------------------------------------------------------------------------------------

    protected override void Awake()
    {
        base.Awake();
        if (_pInstance != null && !ReferenceEquals(_pInstance, this))
        {
            Debug.LogError(LOG_TAG + "Singleton instance already exists");
            Destroy(this);
            return;
        }
        S.Instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        base.Start();
        if (ReferenceEquals(S.Instance, this)) Initialise();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(S.Instance, this))
        {
            ReleaseMovement();
            // The framework's pages belong to this manager; a later manager makes its own.
            foreach (var p in _frameworkPages) UnregisterRootDebugMenu(p);
            _frameworkPages.Clear();
            S.Instance = null;
        }
        base.OnDestroy();
    }

    /// <summary>Builds the font, the main page and the framework's pages, and sizes everything for the screen; once.</summary>
    public void Initialise()
    {
        if (_initialised) return;
        _initialised = true;
        if (_debugMenuSkin == null) _debugMenuSkin = GUISkin.CreateDefault();
        // Asked by name with the monospace family after it: without that face fontconfig would offer the plain
        // sans-serif, and the information columns would no longer line up.
        _monoSpaceFont = Font.CreateDynamicFontFromOSFont(MONOSPACE_FONT_NAME + ",monospace", _infoTextStyle.fontSize);
        _infoTextStyle.font = _monoSpaceFont;
        foreach (var style in new[] { _titleTextStyle, _infoTextStyle, _buttonTextStyle })
        {
            style.normal.textColor = Color.white;
            style.hover.textColor = Color.white;
        }
        _mainMenu = new KelvoDebugMenu_MainMenu(MAIN_MENU_NAME);
        AddFrameworkPage(new KelvoDebugMenu_SystemInfo("SYSTEM INFO"));
        AddFrameworkPage(new KelvoDebugMenu_BuildInfo("BUILD INFO"));
        AddFrameworkPage(new KelvoDebugMenu_SceneHierarchy("SCENE HIERARCHY"));
        AddFrameworkPage(KelvoDebugMenu_SceneLoader.Create("SCENE LOADER"));
        AddFrameworkPage(AddAssetLoggerMenu());
        _blackPixel = new Texture2D(1, 1);
        _blackPixel.SetPixel(0, 0, Color.black);
        _blackPixel.Apply();
        _titleTextFontHeight = _titleTextStyle.fontSize;
        _infoTextFontHeight = _infoTextStyle.fontSize;
        _buttonTextFont = _buttonTextStyle.fontSize;
        RecalculateMenuSizes();
    }

    /// <summary>The ASSET REPORT page: a report of the assets in memory, saved to the data folder, and three snapshot slots to compare against.</summary>
    public static KelvoDebugMenu AddAssetLoggerMenu()
    {
        var page = new KelvoDebugMenu("ASSET REPORT");
        page.AddButton(new KelvoDebugMenuButton(page, "Show asset report", () => page._pInfoText = AssetLogger.CreateSnapshot().ToString(false)));
        page.AddButton(new KelvoDebugMenuButton(page, "Save asset report to file", () =>
        {
            bool saved = AssetLogger.SaveReportToFile(out var path);
            page._pInfoText = AssetLogger.GetSaveReportMessage(saved, path);
        }));
        page.AddButton(new KelvoDebugMenuButton(page, "Unload unused assets", () =>
        {
            int before = AssetRegistry.Loaded.CountLoadedObjects();
            Resources.UnloadUnusedAssets();
            int after = AssetRegistry.Loaded.CountLoadedObjects();
            page._pInfoText = "Assets unloaded: " + (before - after).ToString(CultureInfo.InvariantCulture);
        }));
        for (int slot = 0; slot < ASSET_SNAPSHOT_SLOTS; slot++)
        {
            int index = slot;
            string number = (slot + 1).ToString(CultureInfo.InvariantCulture);
            page.AddButton(new KelvoDebugMenuButton(page, () =>
            {
                var saved = AssetLogger.GetSavedSnapshot(index);
                return saved == null ? "Save snapshot " + number : "Save snapshot " + number + "\n" + saved._timeStamp.ToString(CultureInfo.CurrentCulture);
            }, () => AssetLogger.SaveSnapshot(index)));
            page.AddButton(new KelvoDebugMenuButton(page, "Diff with snapshot " + number,
                () => page._pInfoText = AssetLogger.GetDiffWithSavedSnapshot(index)?.ToString(true) ?? ""));
        }
        return page;
    }

    void AddFrameworkPage(KelvoDebugMenu page)
    {
        _frameworkPages.Add(page);
        RegisterRootDebugMenu(page);
    }

    // ---- layout ------------------------------------------------------------------------------------------------

    /// <summary>The cell of grid position <paramref name="position"/> in a button area, relative to the area's top left.</summary>
    public static Rect ButtonCell(Rect area, float spacing, int cols, int rows, int position)
    {
        cols = Math.Max(1, cols);
        rows = Math.Max(1, rows);
        float w = (area.width - spacing * (cols + 1)) / cols;
        float h = (area.height - spacing * (rows + 1)) / rows;
        return new Rect(spacing + (w + spacing) * (position % cols), spacing + (h + spacing) * (position / cols), w, h);
    }

    public Vector2 GetButtonPosition(int position, KelvoDebugMenu? page) => Cell(position, page).position;
    public float GetButtonWidth(KelvoDebugMenu? page) => Cell(0, page).width;
    public float GetButtonHeight(KelvoDebugMenu? page) => Cell(0, page).height;

    Rect Cell(int position, KelvoDebugMenu? page)
        => ButtonCell(_menuButtonAreaPx, _buttonSpacing, page != null ? page._pColumnCount : _buttonColoumns, page != null ? page._pRowCount : _buttonRows, position);

    /// <summary>A rectangle of screen fractions in pixels of the current screen.</summary>
    public static Rect DecimaltoScreenRect(Rect fraction)
        => new(fraction.x * Screen.width, fraction.y * Screen.height, fraction.width * Screen.width, fraction.height * Screen.height);

    public void RecalculateMenuSizes()
    {
        _menuTitleAreaPx = DecimaltoScreenRect(_titleArea);
        _menuInfoDisplayAreaPx = DecimaltoScreenRect(_infoDisplayArea);
        _menuButtonAreaPx = DecimaltoScreenRect(_buttonArea);
        var info = _menuInfoDisplayAreaPx;
        _infoTextDisplayArea = new Rect(info.x + TEXT_AREA_PADDING, info.y + TEXT_AREA_PADDING, info.width - 2f * TEXT_AREA_PADDING, info.height - 2f * TEXT_AREA_PADDING);
        float scale = Screen.height / _virtualScreenHeight;
        if (_titleTextFontHeight >= 0f) _titleTextStyle.fontSize = (int)MathF.Floor(scale * _titleTextFontHeight);
        if (_infoTextFontHeight >= 0f) _infoTextStyle.fontSize = (int)MathF.Floor(scale * _infoTextFontHeight);
        if (_buttonTextFont >= 0f) _buttonTextStyle.fontSize = (int)MathF.Floor(scale * _buttonTextFont);
        float b = _pScrollBarWidth;
        if (_debugMenuSkin != null)
        {
            var s = _debugMenuSkin;
            s.horizontalScrollbarThumb.fixedHeight = b;
            s.verticalScrollbarThumb.fixedWidth = b;
            s.horizontalScrollbar.fixedHeight = b;
            s.verticalScrollbar.fixedWidth = b;
            s.horizontalSliderThumb.fixedHeight = b;
            s.verticalSliderThumb.fixedWidth = b;
            s.horizontalSlider.fixedHeight = b;
            s.verticalSlider.fixedWidth = b;
        }
        foreach (var page in _navigationStack.ToArray()) page.RecalculateSizes();
        _lastScreenWidth = Screen.width;
        _lastScreenHeight = Screen.height;
    }

    // ---- navigation ----------------------------------------------------------------------------------------------

    /// <summary>Pushes a page (also one already on the stack) and shows it.</summary>
    public void NavigateTo(KelvoDebugMenu page)
    {
        ArgumentNullException.ThrowIfNull(page);
        _navigationStack.Add(page);
        ShowMenu(page, false);
        OnStackChanged();
    }

    /// <summary>Hides and removes the page on top, then shows the new top page.</summary>
    public void NavigateToPrevious()
    {
        if (_navigationStack.Count == 0) return;
        var top = _navigationStack[^1];
        top.Hide();
        _navigationStack.RemoveAt(_navigationStack.Count - 1);
        if (_navigationStack.Count > 0) ShowMenu(_navigationStack[^1], true);
        OnStackChanged();
    }

    public void ExitAllMenus()
    {
        while (_navigationStack.Count > 0) NavigateToPrevious();
    }

    /// <summary>Closes the page on top (every page's Back button); nothing without a manager.</summary>
    public static void NavigateBack()
    {
        var m = _pInstance;
        if (m != null) m.NavigateToPrevious();
    }

    /// <summary>Shows the page with, as depth, the index of its first entry on the stack.</summary>
    public void ShowMenu(KelvoDebugMenu page, bool isNavigateBack) => page.Show(_navigationStack.IndexOf(page));

    /// <summary>Hides a page only when navigating back.</summary>
    public void HideMenu(KelvoDebugMenu page, bool isNavigateBack)
    {
        if (isNavigateBack) page.Hide();
    }

    /// <summary>Opens the menu at its main page, with a button per root page as the registry holds them now.</summary>
    public void OnShow()
    {
        if (!_initialised) Initialise();
        var main = _mainMenu!;
        main.RemoveAllButtons();
        main.AddButton(new KelvoDebugMenuButton(main, static () => MainProfiler._pInstance._pIsEnabled ? "PROFILER [X]" : "PROFILER [ ]",
            static () => MainProfiler._pInstance._pIsEnabled = !MainProfiler._pInstance._pIsEnabled));
        foreach (var page in S.RootMenus.ToArray()) main.AddButton(new KelvoDebugMenuButton(main, page));
        NavigateTo(main);
    }

    public bool IsMenuLaunchInputHeld_Keyboard() => Input.GetKey(LAUNCH_KEY);
    public bool IsMenuLaunchInputHeld_TouchScreen() => Input.touchCount == 3;
    public bool IsMenuLaunchInputHeld_AppleTV() => false;

    public bool IsDpadUIButtonPressed(KelvoDebugMenu.IDpadUIButton button) => false;
    public void OnRenderDpadUIButton(KelvoDebugMenu.IDpadUIButton button, Rect rect) { }
    public void OnDpadUIButtonsChanged(KelvoDebugMenu page) { }

    void OnStackChanged()
    {
        if (_navigationStack.Count > 0) HoldMovement();
        else
        {
            ReleaseMovement();
            if (_dpad != null && _dpadPage != null)
            {
                _dpad.OnExitScreen(_dpadPage);
                _dpad.OnExitScreenComplete(_dpadPage);
            }
            _dpadPage = null;
            _dpadElements.Clear();
        }
    }

    // The arrow keys move the menu's focus; they must not walk the player behind it.
    void HoldMovement()
    {
        if (_holdsMovement) return;
        _holdsMovement = true;
        GameManager.HoldMovement(this);
    }

    void ReleaseMovement()
    {
        if (!_holdsMovement) return;
        _holdsMovement = false;
        GameManager.ReleaseMovement(this);
    }

    // ---- per frame ----------------------------------------------------------------------------------------------

    protected override void Update()
    {
        base.Update();
        if (!ReferenceEquals(S.Instance, this) || !_initialised) return;
        if (Input.GetKeyDown(LAUNCH_KEY))
        {
            if (_pIsShowing) ExitAllMenus();
            else OnShow();
        }
        if (!_pIsShowing) return;
        if (Screen.width != _lastScreenWidth || Screen.height != _lastScreenHeight) RecalculateMenuSizes();
        UpdateFocus();
    }

    // Key presses rather than the stick axes: one press moves the focus by one button, however long it is held.
    void UpdateFocus()
    {
        _dpad ??= new DpadUI("KelvoDebugMenu");
        if (Input.GetKeyDown(KeyCode.UpArrow)) MoveFocus(new Vector2(0f, -1f));
        if (Input.GetKeyDown(KeyCode.DownArrow)) MoveFocus(new Vector2(0f, 1f));
        if (Input.GetKeyDown(KeyCode.LeftArrow)) MoveFocus(new Vector2(-1f, 0f));
        if (Input.GetKeyDown(KeyCode.RightArrow)) MoveFocus(new Vector2(1f, 0f));
        if ((Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)) && _pFocusedButton is { } focused
            && ReferenceEquals(focused._parentMenu, _pTopMenu))
            focused.Press();
    }

    void MoveFocus(Vector2 direction)
    {
        if (_dpad == null || _dpad._pFocusElement == null) return;
        _dpad.ChangeFocus(direction);
    }

    /// <summary>A page drew one of its buttons at a cell (scroll-view coordinates): its screen rectangle is kept for the focus.</summary>
    internal void OnButtonDrawn(KelvoDebugMenuButton button, Rect cell)
    {
        if (Event.current.type != EventType.Repaint) return;
        var topLeft = GUIUtility.GUIToScreenPoint(cell.position);
        var screenRect = new Rect(topLeft.X, topLeft.Y, cell.width, cell.height);
        button.SetRect(screenRect);
        if (ReferenceEquals(_pFocusedButton, button)) if (_focusStyle != null) GUI.Box(cell, "", _focusStyle);
    }

    // After a repaint the drawn page's buttons are the focus targets; a page whose buttons changed offers the new set.
    void SyncFocusTargets()
    {
        var top = _pTopMenu;
        if (_dpad == null) return;
        bool samePage = ReferenceEquals(top, _dpadPage);
        if (samePage && top != null && SameButtons(top)) return;
        if (!samePage && _dpadPage != null)
        {
            _dpad.OnExitScreen(_dpadPage);
            _dpad.OnExitScreenComplete(_dpadPage);
        }
        _dpadElements.Clear();
        _dpadPage = top;
        if (top == null) return;
        if (samePage) _dpad.OnExitScreen(top);
        else _dpad.OnShowScreen(top);
        for (int i = 0; i < top._pButtons.Count; i++) _dpadElements.Add(top._pButtons[i]);
        _dpad.OnScreenLayoutChanged(top, true, _dpadElements);
    }

    bool SameButtons(KelvoDebugMenu page)
    {
        if (_dpadElements.Count != page._pButtons.Count) return false;
        for (int i = 0; i < _dpadElements.Count; i++)
            if (!ReferenceEquals(_dpadElements[i], page._pButtons[i])) return false;
        return true;
    }

    protected override void OnGUI()
    {
        if (!ReferenceEquals(S.Instance, this) || !_pIsShowing) return;
        var top = _pTopMenu!;
        var skin = GUI.skin;
        if (_debugMenuSkin != null) GUI.skin = _debugMenuSkin;
        GUI.depth = -1000;
        try
        {
            _focusStyle ??= MakeFill("debugFocus", new Color(1f, 0.85f, 0.2f, 0.35f));
            // The game stays visible behind a dimming veil, so the pages read over any part of the island.
            var colour = GUI.color;
            GUI.color = BACKGROUND_VEIL;
            GUI.DrawTexture(new Rect(0f, 0f, Screen.width, Screen.height), null);
            GUI.color = colour;
            top.OnGUI();
        }
        finally
        {
            GUI.skin = skin;
        }
        if (Event.current.type == EventType.Repaint) SyncFocusTargets();
    }

    static GUIStyle MakeFill(string name, Color colour)
    {
        var style = new GUIStyle { name = name };
        foreach (var st in new[] { style.normal, style.hover, style.active, style.focused })
            st.backgroundColor = colour;
        return style;
    }
}
