using Vimbledrop.Engine.Core;

namespace Vimbledrop.Data;

/// <summary>
/// Base of every manager: one instance for the whole run, found in the loaded scenes or created on
/// first use, and kept alive across scene loads.
/// </summary>
public abstract class TXSingleton<T> : Component where T : TXSingleton<T>, new()
{
    private static T? _instance;

    public static T Instance
    {
        get
        {
            if (_instance != null) return _instance;
            _instance = GameObject.FindFirstObjectByType<T>();
            if (_instance != null)
            {
                DontDestroyOnLoad(_instance.gameObject);
                return _instance;
            }
            var go = new GameObject(typeof(T).Name);
            _instance = go.AddComponent<T>();
            return _instance;
        }
    }

    /// <summary>Whether an instance exists now, without creating one.</summary>
    public static bool HasInstance => _instance != null;

    protected override void Awake()
    {
        if (_instance == null)
        {
            _instance = (T)this;
            DontDestroyOnLoad(gameObject);
        }
        else if (_instance != this)
        {
            Destroy(gameObject);
        }
    }

    /// <summary>Does nothing; calling it on <see cref="Instance"/> makes sure the manager exists.</summary>
    public void Touch() { }

    protected override void OnApplicationQuit() => _instance = null;
}
