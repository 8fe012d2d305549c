using System.Collections;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Run;

namespace Lanternfall.Game.Pickups.Summons;

/// <summary>
/// An egg holding an inactive summon: once the run time passes <see cref="hatchSuccessTime"/> it flashes three times,
/// 0.2 s apart, then bursts, wakes the summon and hides itself. Hatches once per life (pooled eggs again each life).
/// </summary>
public class SummonEgg : Component
{
    public Summon? summon;
    public ParticleSystem? hatchParticles;
    public SpriteRenderer? hatchFlasher;
    public string? soundFX;
    public float secondsToHatch = 1.5f;
    public float hatchSuccessTime;
    public bool isHatchSuccess;

    /// <summary>The egg's own look, hidden once hatched (the summon is its child and stays).</summary>
    public GameObject? shell;

    private static float RunTime => GameTimer.SharedInstance is { } t && t ? t.timer : (float)Time.ElapsedTime;

    protected override void OnEnable()
    {
        isHatchSuccess = false;
        if (summon is not null) summon.GameObject.SetActive(false);
        shell?.SetActive(true);
        hatchSuccessTime = RunTime + secondsToHatch;
    }

    protected override void Update()
    {
        if (isHatchSuccess || RunTime <= hatchSuccessTime) return;
        isHatchSuccess = true;
        StartCoroutine(Hatch());
    }

    private IEnumerator Hatch()
    {
        for (int i = 0; i < 3; i++)
        {
            if (hatchFlasher is not null) hatchFlasher.Material = SpriteMaterial.FlashWhite;
            yield return new WaitForSeconds(0.1f);
            if (hatchFlasher is not null) hatchFlasher.Material = SpriteMaterial.Default;
            yield return new WaitForSeconds(0.1f);
        }
        hatchParticles?.Play();
        WeaponSounds.Play(soundFX);
        if (summon is not null) summon.GameObject.SetActive(true);
        shell?.SetActive(false);
    }
}
