using Bastionfall.Engine;
using Bastionfall.Engine.UI;

/// <summary>
/// The loading screen: hides the level-select pages, shows one of five tips and loads a level by
/// its build index in the background, one frame at a time, with the progress on a bar.
/// </summary>
public class LevelLoader : Behaviour
{
    public int ipucusayi;
    public UICanvas levelselect1;
    public UICanvas levelselect2;
    public SceneObject loadingScreen;
    public SceneObject ipucuyazi1;
    public SceneObject ipucuyazi2;
    public SceneObject ipucuyazi3;
    public SceneObject ipucuyazi4;
    public SceneObject ipucuyazi5;

    /// <summary>Shows the load's progress (0 to 1) when set.</summary>
    public UIImage progressBar;

    SceneLoadOperation m_Operation;

    /// <summary>The background load under way, or null.</summary>
    public SceneLoadOperation operation => m_Operation;

    protected override void OnStart()
    {
        base.OnStart();
        ipucusayi = Rng.Range(1, 6);
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        Tip(ipucusayi)?.SetActive(true);
        if (progressBar is not null && m_Operation is not null)
            progressBar.fillAmount = m_Operation.progress;
    }

    SceneObject Tip(int n) => n switch
    {
        1 => ipucuyazi1,
        2 => ipucuyazi2,
        3 => ipucuyazi3,
        4 => ipucuyazi4,
        5 => ipucuyazi5,
        _ => null,
    };

    public void LoadLevel(int sceneIndex)
    {
        if (m_Operation is not null)
            return;
        if (levelselect1 is not null)
            levelselect1.enabled = false;
        if (levelselect2 is not null)
            levelselect2.enabled = false;
        loadingScreen?.SetActive(true);
        StartRoutine(LoadAsynchronously(sceneIndex));
    }

    /// <summary>Loads the level whose scene has this name (a level button knows its scene by name).</summary>
    public void LoadLevel(string sceneName)
    {
        var index = World.current.scenes.IndexOf(sceneName);
        if (index < 0)
        {
            Log.Error($"[UI] There is no scene named \"{sceneName}\" to load.");
            return;
        }
        LoadLevel(index);
    }

    System.Collections.IEnumerator LoadAsynchronously(int sceneIndex)
    {
        m_Operation = World.current.scenes.LoadSceneAsync(sceneIndex);
        while (!m_Operation.isDone)
            yield return null;
    }
}
