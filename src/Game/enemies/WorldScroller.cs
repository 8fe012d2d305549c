using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Enemies;

/// <summary>
/// The endless ground: four square tiles in a 2×2 block around the player. Each physics step, when the player
/// enters another quarter of the tile under it, the other three tiles move to cover the quarter-plane the player
/// is heading into, so the ground never runs out.
/// </summary>
public class WorldScroller : Component
{
    public float tileSize = 32f;
    public Transform? player;
    public List<Transform> tiles = new();
    public int _currentQuadrant;
    public Transform? _currentTile;

    private readonly Transform?[] _others = new Transform?[3];

    protected override void Start()
    {
        if (player is null) return;
        _currentTile = FindTileUnderPlayer();
    }

    /// <summary>Whether the player is strictly inside the square of side <see cref="tileSize"/> centred on <paramref name="tile"/>.</summary>
    public bool Contains(Transform tile, Vector2 p)
    {
        var c = tile.Position2D;
        float h = tileSize / 2f;
        return p.X > c.X - h && p.X < c.X + h && p.Y > c.Y - h && p.Y < c.Y + h;
    }

    private Transform? FindTileUnderPlayer()
    {
        var p = player!.Position2D;
        foreach (var t in tiles)
            if (t is not null && Contains(t, p)) return t;
        return null;
    }

    /// <summary>0 upper left, 1 upper right, 2 lower left, 3 lower right of the tile centre.</summary>
    public static int Quadrant(Vector2 c, Vector2 p)
    {
        bool right = p.X >= c.X, up = p.Y >= c.Y;
        return up ? (right ? 1 : 0) : (right ? 3 : 2);
    }

    protected override void FixedUpdate() => Step();

    public void Step()
    {
        if (player is null || tiles.Count == 0) return;
        var p = player.Position2D;
        if (_currentTile is null || !Contains(_currentTile, p))
        {
            _currentTile = FindTileUnderPlayer();
            if (_currentTile is null)
            {
                Log.GameError("Player is not on any current tile");
                _currentTile = tiles[0];
            }
        }
        var c = _currentTile.Position2D;
        int quadrant = Quadrant(c, p);
        if (quadrant == _currentQuadrant) return;
        _currentQuadrant = quadrant;

        int n = 0;
        foreach (var t in tiles)
            if (t != _currentTile && n < 3) _others[n++] = t;
        float s = tileSize;
        float h = quadrant is 0 or 2 ? -s : s;
        float v = quadrant is 0 or 1 ? s : -s;
        if (n > 0) _others[0]!.Position = new Vector3(c.X + h, c.Y, 0f);
        if (n > 1) _others[1]!.Position = new Vector3(c.X, c.Y + v, 0f);
        if (n > 2) _others[2]!.Position = new Vector3(c.X + h, c.Y + v, 0f);
    }
}
