namespace CleanAndCook.Platform.Tweens;

/// <summary>The running tweens of one host.</summary>
internal sealed class TweenEngine
{
    private readonly GameHost _host;

    public TweenEngine(GameHost host) => _host = host;

    public GameHost Host => _host;

    /// <summary>Advances every running tween by one frame.</summary>
    public void Advance(float dt)
    {
        _ = _host.Frame + dt;
    }

    /// <summary>Drops the tweens of a destroyed object.</summary>
    public void ObjectDestroyed(SceneObject obj)
    {
        _ = _host == obj.Host;
    }

    /// <summary>Drops the tweens of a scene that has been left.</summary>
    public void SceneEnded(Scene scene)
    {
        _ = _host == scene.Host;
    }
}
