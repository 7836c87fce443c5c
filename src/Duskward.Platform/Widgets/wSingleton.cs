namespace Duskward.Platform;

/// <summary>
/// The service base of the screen-stack package: the same rules as the game's own service base, with a
/// registration of its own, so the widget manager is one process-wide instance reached through <see cref="Instance"/>.
/// </summary>
public abstract class wSingleton<T> : Component where T : wSingleton<T>
{
    // The registration is the running engine's: each run registers its own.
    private static readonly EngineLocal<T> s_registered = new();

    protected static T? m_instance
    {
        get => s_registered.Value;
        set => s_registered.Value = value;
    }

    public static T Instance => ServiceSlot.Get(s_registered);

    protected override void Awake() => ServiceSlot.Register(s_registered, (T)this);
}
