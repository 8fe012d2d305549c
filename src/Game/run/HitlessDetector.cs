using System.Collections;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Combat;

namespace Lanternfall.Game.Run;

/// <summary>Whether the player has gone the whole run unhurt. Hurts in the first hundredth of a second (the
/// scene setting the starting hit points) do not count.</summary>
public class HitlessDetector : Component
{
    public Health? playerHealth;
    public bool hitless;

    private Health? _subscribed;

    protected override void Start()
    {
        hitless = true;
        StartCoroutine(SubscribeSoon());
    }

    private IEnumerator SubscribeSoon()
    {
        yield return new WaitForSeconds(0.01f);
        playerHealth ??= Health.PlayerHealth;
        if (playerHealth is null) yield break;
        _subscribed = playerHealth;
        _subscribed.onHurt += OnHurt;
    }

    private void OnHurt(int _) => hitless = false;

    protected override void OnDestroy()
    {
        if (_subscribed is not null) _subscribed.onHurt -= OnHurt;
        _subscribed = null;
    }
}
