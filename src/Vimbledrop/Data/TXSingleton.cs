using Vimbledrop.Engine.Core;

namespace Vimbledrop.Data;

/// <summary>
/// Base of every manager: one instance for the whole run, found in the loaded scenes or created on
/// first use, and kept alive across scene loads.
/// </summary>
public abstract class TXSingleton<T> : Component where T : TXSingleton<T>, new()
{
    private static T? Held { get => PerHost.Value.Instance; set => PerHost.Value.Instance = value; }

    // One per kind of manager (the class is generic with its outer one) and per game.
    private static readonly HostLocal<Slot> PerHost = new(() => new Slot());

    private sealed class Slot
    {
        public T? Instance;
    }

    /// <summary>The manager of this kind, found in the loaded scenes or made now (read as <c>GameData.Instance</c>, <c>AdsManager.Instance</c> …).</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1000:Do not declare static members on generic types", Justification = "Every manager is reached as Derived.Instance, which names no type argument.")]
    public static T Instance
    {
        get
        {
            if (Held != null) return Held;
            Held = GameObject.FindFirstObjectByType<T>();
            if (Held != null)
            {
                DontDestroyOnLoad(Held.gameObject);
                return Held;
            }
            var go = new GameObject(typeof(T).Name);
            Held = go.AddComponent<T>();
            return Held;
        }
    }

    /// <summary>Whether an instance exists now, without creating one.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1000:Do not declare static members on generic types", Justification = "Read as Derived.HasInstance, like Instance.")]
    public static bool HasInstance => Held != null;

    protected override void Awake()
    {
        if (Held == null)
        {
            Held = (T)this;
            DontDestroyOnLoad(gameObject);
        }
        else if (Held != this)
        {
            Destroy(gameObject);
        }
    }

    /// <summary>Does nothing; calling it on <see cref="Instance"/> makes sure the manager exists.</summary>
    public void Touch() { }

    protected override void OnApplicationQuit() => Held = null;
}
