/// <summary>
/// Base of the service classes: exactly one instance per service class, created on first use and safe to
/// request from any thread, and a creation hook in which the service registers its reply handlers.
/// </summary>
public abstract class BaseNet<T> where T : BaseNet<T>, new()
{
    private static readonly object syslock = new();
    private static T? mInstacne;

    protected BaseNet() => OnInitNet();

    /// <summary>The instance, created on first use; published only once its constructor (and OnInitNet) has returned.</summary>
    public static T Instacne
    {
        get
        {
            var existing = Volatile.Read(ref mInstacne);
            if (existing is not null) return existing;
            lock (syslock)
            {
                existing = mInstacne;
                if (existing is null)
                {
                    existing = new T();
                    Volatile.Write(ref mInstacne, existing);
                }
                return existing;
            }
        }
    }

    public virtual void StartUp()
    {
    }

    internal static void ResetClassWideState()
    {
        lock (syslock) mInstacne = null;
    }

    /// <summary>Overrides call the base first, then register their handlers; they must not ask for their own instance.</summary>
    protected virtual void OnInitNet()
    {
    }
}
