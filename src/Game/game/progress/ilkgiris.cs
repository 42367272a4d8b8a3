#pragma warning disable CS8981 // the game's own lower-case name
using Bastionfall.Engine;

/// <summary>
/// The first-run panel: shown until the player confirms it, which grants 100 `towercash` once.
/// Later loads of the scene find it confirmed and hide it at once, granting nothing.
/// </summary>
public sealed class ilkgiris : Behaviour
{
    public const string k_Key = "ilkgiris";
    public const string k_Confirmed = "i0";
    public const float k_Grant = 100f;

    public Market m;
    public SceneObject paneller;
    public string girisismi;

    protected override void OnStart()
    {
        base.OnStart();
        girisismi = PreferencesStore.Of(World.current).GetString(k_Key);
        if (girisismi == k_Confirmed)
            paneller?.SetActive(false);
    }

    /// <summary>The panel's control passes "i0"; the first confirmation grants 100 `towercash` and is stored.</summary>
    public void panelbaglama(string isim)
    {
        if (isim != k_Confirmed)
            return;
        paneller?.SetActive(false);
        var store = PreferencesStore.Of(World.current);
        if (girisismi == k_Confirmed || store.GetString(k_Key) == k_Confirmed)
        {
            girisismi = k_Confirmed;
            return;
        }
        girisismi = isim;
        m.towercash += k_Grant;
        store.SetString(k_Key, girisismi);
        // The grant and the confirmation reach the same write.
        m.WriteToStore();
    }
}
