using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// The tiles of one island, sorted by id, and the index that finds a cell's tiles without a scan. Owned by the
/// island scope; <see cref="GameManager"/>'s tile members forward here.
/// </summary>
public sealed class TileGrid
{
    Tile[]? _tiles;
    Dictionary<Vector2Int, List<Tile>>? _cellIndex;

    /// <summary>The current island's grid.</summary>
    public static TileGrid Current => IslandScope.Get<TileGrid>();

    /// <summary>All tiles sorted by id; null before set-up and after a stage switch.</summary>
    public Tile[]? Tiles
    {
        get => _tiles;
        set
        {
            _tiles = value;
            _cellIndex = null;
        }
    }

    /// <summary>A list for passes over some of the tiles, reused so the passes allocate nothing.</summary>
    public List<Tile> Scratch { get; } = new();

    /// <summary>How many whole-board refreshes of the lock visuals this island has made (for checks and benchmarks).</summary>
    public int Refreshes { get; private set; }

    public void NoteRefresh() => Refreshes++;

    /// <summary>A tile's cell changed (it initialised or took over another's address): the index is built again.</summary>
    public void CellsChanged() => _cellIndex = null;

    /// <summary>
    /// Writes the north, east, south and west neighbours of tile into the first four entries of into (null where
    /// no tile is). Where several tiles share a cell, the last in id order is the neighbour.
    /// </summary>
    public void FillNeighbours(Tile tile, Tile?[] into)
    {
        for (int i = 0; i < 4; i++) into[i] = null;
        var index = Index();
        if (index == null || tile == null) return;
        int x = tile._xPos, z = tile._zPos;
        int size = GlobalDefines.TILE_SIZE;
        into[0] = LastAt(index, x, z + size, tile);
        into[1] = LastAt(index, x + size, z, tile);
        into[2] = LastAt(index, x, z - size, tile);
        into[3] = LastAt(index, x - size, z, tile);
    }

    /// <summary>The first tile in id order whose cell is (x, z); null when none is.</summary>
    public Tile? FirstAt(int x, int z)
    {
        var index = Index();
        if (index == null || !index.TryGetValue(new Vector2Int(x, z), out var list)) return null;
        for (int i = 0; i < list.Count; i++)
            if (list[i] != null) return list[i];
        return null;
    }

    // The tiles of each cell in id order, built on first use after the tiles or their cells changed.
    Dictionary<Vector2Int, List<Tile>>? Index()
    {
        var tiles = _tiles;
        if (tiles == null) return null;
        if (_cellIndex != null) return _cellIndex;
        var index = new Dictionary<Vector2Int, List<Tile>>(tiles.Length);
        for (int i = 0; i < tiles.Length; i++)
        {
            var tile = tiles[i];
            if (tile is null) continue;
            var cell = new Vector2Int(tile._xPos, tile._zPos);
            if (!index.TryGetValue(cell, out var list)) index[cell] = list = new List<Tile>(1);
            list.Add(tile);
        }
        return _cellIndex = index;
    }

    static Tile? LastAt(Dictionary<Vector2Int, List<Tile>> index, int x, int z, Tile except)
    {
        if (!index.TryGetValue(new Vector2Int(x, z), out var list)) return null;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var t = list[i];
            if (t != null && !ReferenceEquals(t, except)) return t;
        }
        return null;
    }
}
