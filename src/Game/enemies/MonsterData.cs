using System.Text.Json.Serialization;

namespace Lanternfall.Game.Enemies;

/// <summary>
/// The authored numbers of one monster template (a data asset in "content/monsters/NAME.json");
/// <see cref="MonsterTemplates.Create"/> turns it into a template.
/// </summary>
public sealed class MonsterData
{
    /// <summary>The designer's note on the monster's role.</summary>
    public string note = "";

    /// <summary>Template name, also its pool key.</summary>
    public string name = "";

    /// <summary>Sprite frames of the walk cycle (prefix of name_0, name_1, ...).</summary>
    public string walkFrames = "";

    /// <summary>Frames of the wind-up and special animations; none for plain monsters.</summary>
    public string specialFrames = "";

    public int maxHP = 1;
    public float maxMoveSpeed = 1.5f;
    public float acceleration = 8f;
    public float drag = 2f;
    public int damageToPlayer = 1;

    /// <summary>Radius of the body (contacts and flocking) at scale 1.</summary>
    public float radius = 0.3f;

    /// <summary>Radius of the neighbour circle of the separation at scale 1; 0: the steering's default (0.4).</summary>
    public float flockRadius;

    /// <summary>Push away from an overlapping neighbour, as a factor on <see cref="acceleration"/>.</summary>
    public float separation = 1f;

    public float scale = 1f;
    public string layer = "Monster";
    public bool knockbackImmune;
    public bool ignoreFlock;
    public bool rotateTowardsPlayer;
    public bool boss;

    /// <summary>Name of the special attack asset, looked up in <see cref="SpecialCatalog"/>.</summary>
    public string specialName = "";

    /// <summary>The special itself, when given in code; otherwise resolved from <see cref="specialName"/>.</summary>
    [JsonIgnore]
    public AISpecial? special;

    /// <summary>Distance to the player inside which the special is used; 0: only on its timer.</summary>
    public float specialRange;

    public float specialCooldown;

    /// <summary>Pool keys dropped on death (experience gems and the like).</summary>
    public string[] deathDrops = Array.Empty<string>();

    public bool deathShake;

    /// <summary>Bosses: factor on the hit points an endless map gives every boss, so each boss keeps its own curve.</summary>
    public float endlessHealthScale = 1f;

    /// <summary>Physics steps per animation frame.</summary>
    public int frameInterval = 8;

    public MonsterData Clone() => (MonsterData)MemberwiseClone();
}
