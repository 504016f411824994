using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Persistence;

namespace Trazul.Testing;

/// <summary>
/// Builds a saved game in a data folder by playing it into place: it starts "Game" headless in this process on the
/// folder, unlocks tiles as a load does (a master brings its slaves, a display its stock room; each tile it opens
/// keeps nothing left to pay), sets the stores' counts and saves through the game's own save, so the folder's
/// "prefs.json" is what the game itself writes. A black-box test then runs the desktop program on the folder with
/// <c>--data-dir</c>. Damaged saves stay hand-written: the builder only writes what the game would.
/// </summary>
/// <example>
/// <code>
/// using var data = new TestDataFolder();
/// SavedGame.In(data).Unlock("FTUE_ASSEMBLER").Coins(500).Resource(GlobalDefines.EResourceType.SCRAP, 10).Packs(3).TutorialStage(3).PlayerLevel(1).Save();
/// </code>
/// </example>
/// <remarks>
/// <see cref="Save"/> starts and ends a runtime of its own, so call it before the test starts its own
/// <see cref="HeadlessFixture"/>. A folder that already holds a save is built on: what is not set keeps its value.
/// </remarks>
public sealed class SavedGame
{
    readonly string _folder;
    readonly List<string> _unlocks = new();
    bool _unlockEveryTile;
    readonly List<(GlobalDefines.EResourceType type, int count)> _resources = new();
    int? _coins;
    int? _packs;
    int? _tutorialStage;
    int? _playerLevel;

    SavedGame(string folder) => _folder = folder;

    /// <summary>A builder for the save in that data folder (created when missing).</summary>
    public static SavedGame In(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        return new SavedGame(dataFolder);
    }

    /// <summary>A builder for the save in a test's scratch folder.</summary>
    public static SavedGame In(TestDataFolder folder) => In(folder.Path);

    /// <summary>The preference file the game writes in a data folder.</summary>
    public static string PrefsFile(string dataFolder) => Path.Combine(dataFolder, PlayerPrefs.FileName);

    /// <summary>Unlocks tiles by id, in this order, as a load would; an id the island does not hold fails the save.</summary>
    public SavedGame Unlock(params string[] tileIds)
    {
        _unlocks.AddRange(tileIds);
        return this;
    }

    /// <summary>
    /// Unlocks every tile the island holds, in the island's own order, after the tiles named by <see cref="Unlock"/>:
    /// the full island, read from the same start that builds the save.
    /// </summary>
    public SavedGame UnlockEveryTile()
    {
        _unlockEveryTile = true;
        return this;
    }

    /// <summary>The player's coins.</summary>
    public SavedGame Coins(int coins)
    {
        _coins = coins;
        return this;
    }

    /// <summary>The count of one resource (wood, scrap, rope, dynamite); a later call for the same type wins.</summary>
    public SavedGame Resource(GlobalDefines.EResourceType type, int count)
    {
        _resources.Add((type, count));
        return this;
    }

    /// <summary>The ammunition the player carries, in whole packs (each holds the island's bullets per pack).</summary>
    public SavedGame Packs(int packs)
    {
        _packs = packs;
        return this;
    }

    /// <summary>The tutorial's stage (1 the truck, 2 production and turrets, 3 the truck reminders).</summary>
    public SavedGame TutorialStage(int stage)
    {
        _tutorialStage = stage;
        return this;
    }

    /// <summary>The player's level in the save record (experience toward the next level is kept).</summary>
    public SavedGame PlayerLevel(int level)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(level);
        _playerLevel = level;
        return this;
    }

    /// <summary>
    /// Starts the island on the folder, applies what was asked and saves the store; returns the path of the
    /// written "prefs.json". Throws, naming the cause, when the island does not start, a tile id is unknown, a
    /// count is refused or the game logs an error while the save is built.
    /// </summary>
    public string Save()
    {
        Directory.CreateDirectory(_folder);
        using (var host = new HeadlessFixture(1f / 60f, _folder))
        {
            GameIsland.Start(host);
            UnlockTiles();
            if (_coins is { } coins) CurrencyManager.DeductCoins(CurrencyManager._coins - coins);
            foreach (var (type, count) in _resources) SetResource(type, count);
            if (_packs is { } packs) SetBullets(checked(packs * GameManager._pBulletsPerStackedAmmo));
            if (_tutorialStage is { } stage) SaveDataFacade.SetInt(FtueController.SAVE_KEY_STAGE, stage);
            if (_playerLevel is { } level) GameManager._pSaveData._data._currentLvl = level;
            // The game's own save: every store writes its part on the save event, then the file is flushed.
            SaveDataFacade.Save();
            if (host.Log.Errors.Count > 0)
                throw new InvalidOperationException("the game logged errors while the save was built:\n" + string.Join("\n", host.Log.Errors));
        }
        return PrefsFile(_folder);
    }

    void UnlockTiles()
    {
        var tiles = GameManager._pTiles ?? throw new InvalidOperationException("the island has no tiles");
        var wasUnlocked = new HashSet<Tile>();
        foreach (var t in tiles) if (t != null && t._pIsUnlocked) wasUnlocked.Add(t);

        foreach (var id in _unlocks)
        {
            var tile = GameIsland.Tile(id);
            // The start-up unlock: no effects, no camera pan; slaves follow through their master's unlock event and
            // nested cells (a display's stock room) through the unlock itself.
            if (!tile._pIsUnlocked) tile.Unlock(false, false);
        }
        if (_unlockEveryTile)
            foreach (var t in tiles)
                if (t != null && !t._pIsUnlocked) t.Unlock(false, false);

        // Every tile this opened was paid in full.
        foreach (var t in tiles)
        {
            if (t == null || !t._pIsUnlocked || wasUnlocked.Contains(t)) continue;
            var costs = t._runtimeResourceRequirements;
            var paid = new Tile.ResourceRequirement[costs.Length];
            for (int i = 0; i < costs.Length; i++)
                if (costs[i] is { } c) paid[i] = new Tile.ResourceRequirement(c._resourceType, 0);
            t.OverrideResourcesForFtue(paid);
        }
    }

    static void SetResource(GlobalDefines.EResourceType type, int count)
    {
        int held = ResourceManager.GetResource(type);
        if (held > 0) ResourceManager.TryGetResource(type, held);
        var add = ResourceManager.AddResource(type, count, Vector3.Zero, false);
        if (!add.IsCompleted || ResourceManager.GetResource(type) != count)
            throw new InvalidOperationException("the resource store refused " + count + " of " + type);
    }

    static void SetBullets(int bullets)
    {
        CurrencyManager.DeductAmmo(CurrencyManager._ammo);
        CurrencyManager.AddAmmo(bullets);
        if (CurrencyManager._ammo != bullets) throw new InvalidOperationException("the bullet counter refused " + bullets);
    }
}
