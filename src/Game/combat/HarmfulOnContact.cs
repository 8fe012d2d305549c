namespace Lanternfall.Game.Combat;

/// <summary>One hit per physics contact on anything with a health: no player check, no affix reduction, no report
/// (summons' hitboxes).</summary>
public partial class HarmfulOnContact : Harmful
{
}
