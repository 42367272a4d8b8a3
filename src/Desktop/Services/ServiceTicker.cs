using Bastionfall.Engine;

namespace Bastionfall.Desktop;

/// <summary>
/// Runs the desktop's service clients once a frame, in real time, on the main thread: their
/// loads, countdowns and folder checks happen here, and so every event they raise reaches the
/// game inside the frame.
/// </summary>
sealed class ServiceTicker : EngineSystem
{
    readonly List<Action<float>> m_Clients = new();

    public static ServiceTicker Of(World world)
    {
        var ticker = world.GetSystem<ServiceTicker>();
        if (ticker is null)
        {
            ticker = new ServiceTicker();
            world.AddSystem(ticker);
        }
        return ticker;
    }

    public void Add(Action<float> tick) => m_Clients.Add(tick);

    public override void Frame(float dt)
    {
        var real = world.time.unscaledDeltaTime;
        for (var i = 0; i < m_Clients.Count; i++)
            m_Clients[i](real);
    }
}
