using System.Collections;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Core;
using Lanternfall.Game.Core.Seams;
using Lanternfall.Game.Run;

namespace Lanternfall.Game.Meta;

/// <summary>
/// At 1 HP with a summon beside the player, the next blows are taken by a summon instead (one sacrificed per blow), at
/// most <see cref="Rune.level"/> saves per run; with no summon left, the blow kills.
/// </summary>
public class GuardianRune : Rune
{
    public const string SummonDestroyedNotification = "GuardianRune.SummonDestroyedNotification";

    /// <summary>Summons that never stand guard.</summary>
    [ProcessConstant("the summon kinds that never guard")]
    public static readonly string[] NotGuarding = { "ShadowClone", "SeismicWard", "Spirit" };

    public GameObject? summonDeathFXObj;
    public GameObject? knockbackObj;
    public string? soundFX = "level_up";

    public bool active;
    private int _saves;
    private bool _holding;
    private readonly Action<int> _onHealth;
    private readonly Action _onPrevented;
    private readonly List<ISummon> _summons = new();

    public GuardianRune()
    {
        _onHealth = OnHealthChange;
        _onPrevented = OnPrevented;
    }

    public int Saves => _saves;

    protected override void Init()
    {
        if (PlayerHealth is not { } h) return;
        h.onHealthChange += _onHealth;
        h.onDamagePrevented += _onPrevented;
    }

    protected override void OnDestroy()
    {
        if (PlayerHealth is { } h)
        {
            h.onHealthChange -= _onHealth;
            h.onDamagePrevented -= _onPrevented;
            if (_holding) h.isInvincible.UnFlip();
        }
        _holding = false;
    }

    /// <summary>Every live summon of the scene (all of them, or only those that may guard): summons that keep clear
    /// of the player's object stand at the scene's root.</summary>
    public static void FindSummons(List<ISummon> into, bool exceptGuardians)
    {
        var found = s_scratch.Value;
        found.Clear();
        FindObjectsOfType(found);
        foreach (var s in found) into.Add(s);
        found.Clear();
        if (!exceptGuardians) return;
        into.RemoveAll(s => Array.IndexOf(NotGuarding, s.SummonTypeID) >= 0);
    }

    private static readonly HostLocal<List<Pickups.Summons.Summon>> s_scratch = new(() => new List<Pickups.Summons.Summon>());

    private int Guards()
    {
        _summons.Clear();
        FindSummons(_summons, exceptGuardians: true);
        return _summons.Count;
    }

    private void OnHealthChange(int hp)
    {
        if (_saves >= level || PlayerHealth is not { } h) return;
        if (hp == 1 && !active && Guards() > 0)
        {
            active = true;
            StartCoroutine(Hold());
        }
        else if (hp != 1 && active)
        {
            active = false;
            if (_holding) h.isInvincible.UnFlip();
            _holding = false;
        }
    }

    private IEnumerator Hold()
    {
        yield return new WaitForSeconds(0.1f);
        if (!active || _holding || PlayerHealth is not { } h) yield break;
        h.isInvincible.Flip();
        _holding = true;
    }

    private void OnPrevented()
    {
        if (!active || !_holding || PlayerHealth is not { } h || h.isInvincible.flips != 1) return;
        _saves++;
        if (_saves <= level && Guards() > 0)
        {
            var s = _summons[Engine.Platform.GameRandom.Range(0, _summons.Count)];
            StartCoroutine(Sacrifice(s));
            return;
        }
        h.isInvincible.UnFlip();
        _holding = false;
        active = false;
        // The blow lands in full: no summon is left to take it.
        h.HPChange(-Math.Max(1, h.maxHP) * 100);
    }

    private IEnumerator Sacrifice(ISummon summon)
    {
        var pause = PauseController.SharedInstance;
        pause?.Pause();
        yield return new WaitForSecondsRealtime(0.3f);
        if (summonDeathFXObj is not null)
        {
            summonDeathFXObj.Transform.Position = summon.Transform.Position;
            summonDeathFXObj.SetActive(true);
        }
        if (summon.GameObject is { } go) Destroy(go);
        Play(soundFX);
        yield return new WaitForSecondsRealtime(0.4f);
        summonDeathFXObj?.SetActive(false);
        yield return new WaitForSecondsRealtime(0.3f);
        Knockback(knockbackObj)?.SetActive(true);
        pause?.UnPause();
        NotificationCenter.instance.PostNotification(SummonDestroyedNotification, this, null);
    }
}
