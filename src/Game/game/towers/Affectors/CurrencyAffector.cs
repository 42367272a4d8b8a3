using Bastionfall.Engine;
using Bastionfall.Engine.Audio;
using Bastionfall.Engine.Rendering;
using TowerDefense.Economy;
using TowerDefense.Level;

namespace TowerDefense.Affectors;

/// <summary>
/// Produces level money over time while enabled, that is while waves run, with a sound and
/// particles for every payment.
/// </summary>
public class CurrencyAffector : Affector
{
    /// <summary>The income rule: an amount and a rate in payments per second.</summary>
    public CurrencyGainer currencyGainer = new();

    /// <summary>Display template; argument 1 is the amount, 2 the rate.</summary>
    public string descriptionFormat = "<b>Produces</b> {1} at {2} units per second";

    /// <summary>Played on every payment; optional.</summary>
    public AudioSource audioSource;

    /// <summary>Played on every payment; optional.</summary>
    public ParticleSystem currencyParticleSystem;

    readonly Action<CurrencyChangeInfo> m_OnCurrencyChanged;

    public CurrencyAffector() => m_OnCurrencyChanged = OnCurrencyChanged;

    protected override void OnStart()
    {
        base.OnStart();
        // Outside a level there is no money to pay into; the gainer then stays dormant.
        if (LevelManager.instanceExists)
            currencyGainer.Initialize(LevelManager.instance.currency);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        currencyGainer.currencyChanged += m_OnCurrencyChanged;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        currencyGainer.currencyChanged -= m_OnCurrencyChanged;
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (currencyGainer.currency is not null)
            currencyGainer.Tick(Clock.deltaTime);
    }

    protected void OnCurrencyChanged(CurrencyChangeInfo info)
    {
        if (IsAlive(audioSource))
            audioSource.Play();
        if (IsAlive(currencyParticleSystem))
            currencyParticleSystem.Play();
    }
}
