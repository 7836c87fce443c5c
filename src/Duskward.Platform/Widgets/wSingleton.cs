namespace Duskward.Platform;

/// <summary>
/// The service base of the screen-stack package: the same rules as the game's own service base, with a
/// registration of its own, so the widget manager is one process-wide instance reached through <see cref="Instance"/>.
/// </summary>
public abstract class wSingleton<T> : Component where T : wSingleton<T>
{
    protected static T? m_instance;

    public static T Instance => ServiceSlot.Get(ref m_instance);

    protected override void Awake() => ServiceSlot.Register(ref m_instance, (T)this);
}
