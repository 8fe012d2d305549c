using Lanternfall.Engine.Rendering;
using Lanternfall.Game.UI.Art;

namespace Lanternfall.Game.Meta;

/// <summary>What a skin changes on screen: the gun's animations and the tint of its projectiles, the wing frames,
/// the map background, the figures of loadout entries and the preview. The art is painted on first use, so records
/// can be made (tests, the profile) without the sprite atlas.</summary>
public partial class SkinBase
{
    private AnimatorController? _gameController;
    private bool _controllerMade;

    /// <summary>The sprite a gun skin gives the gun's model; none keeps the model's own.</summary>
    public string? GunSprite;

    /// <summary>Animation controller the gun's animators take while this skin is in use.</summary>
    public AnimatorController? GameController
    {
        get
        {
            if (!_controllerMade && GunSprite is not null)
            {
                _controllerMade = true;
                var clip = new SpriteAnimation(GunSprite, new[] { GameSprites.Get(GunSprite) }, 1f, true);
                _gameController = new AnimatorController().AddState("Idle", clip).SetDefault("Idle");
            }
            return _gameController;
        }
        set
        {
            _gameController = value;
            _controllerMade = true;
        }
    }

    /// <summary>Animation controller of loadout entries showing the item in this skin (the same look as in a run).</summary>
    public AnimatorController? UIController => GameController;

    public Color32 GunProjectileColor = Color32.White;

    /// <summary>Name prefix of the wing frames ("PREFIX_0", "PREFIX_1", ...).</summary>
    public string? WingsPrefix;

    /// <summary>The wings animation's sprites, each named "…_N" with N its frame index.</summary>
    public IReadOnlyList<Sprite>? WingsSptAtlas => WingsPrefix is null ? null : GameSprites.Frames(WingsPrefix);

    /// <summary>A map skin's background sprite name for a ground tile name; the tile itself when it has none.</summary>
    public Func<string, string>? MapSptName;

    /// <summary>The map background for the default map (its picture in lists).</summary>
    public Sprite? MapSpt => MapSpriteFor("tile_ash");

    /// <summary>Preview animation; previewing is offered only when it has frames.</summary>
    public IReadOnlyList<Sprite> PreviewFrame => WingsSptAtlas ?? Array.Empty<Sprite>();

    /// <summary>The background this map skin gives a map whose ground tile is <paramref name="groundTile"/>.</summary>
    public Sprite? MapSpriteFor(string? groundTile)
    {
        if (MapSptName is null || string.IsNullOrEmpty(groundTile)) return null;
        return GameSprites.TryGet(MapSptName(groundTile), out var s) ? s : null;
    }
}
