using System.Numerics;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Input;
using Vimbledrop.Engine.Tweening;
using Vimbledrop.Engine.UI;

namespace Vimbledrop.UI;

/// <summary>
/// Base of every popup: opens with a fade, gets the back key while it is the topmost one, and
/// fades out and destroys itself when closed. <see cref="listPopup"/> holds the game's open popups, oldest first.
/// </summary>
public abstract class TXPopup : Component
{
    public static List<TXPopup> listPopup => PerHost.Value.Open;

    private static readonly HostLocal<State> PerHost = new(() => new State());

    private sealed class State
    {
        public readonly List<TXPopup> Open = new();
    }

    public bool isClosing;
    public bool isClosed;

    /// <summary>Makes a popup from its template at the centre of <paramref name="parent"/> (the popup canvas follows the camera).</summary>
    public static T? Create<T>(Template template, Transform parent) where T : TXPopup =>
        template.Instantiate(parent.position, parent).GetComponent<T>();

    public static int GetPopupCount() => listPopup.Count;

    public static void BackButtonPressed()
    {
        if (listPopup.Count > 0) listPopup[^1].OnBackButtonPressed();
    }

    public static bool ExistsPopup<T>() where T : class => listPopup.Any(p => p.GetComponent<T>() != null);

    public static T? FindPopup<T>() where T : class
    {
        foreach (var p in listPopup)
            if (p.GetComponent<T>() is { } found) return found;
        return null;
    }

    protected override void Start()
    {
        listPopup.Add(this);
        var group = GetComponent<CanvasGroup>();
        if (group != null)
        {
            group.alpha = 0;
            Tweens.To(() => group.alpha, a => group.alpha = a, 1f, 0.2f).SetTarget(group);
        }
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape)) BackButtonPressed();
    }

    protected override void OnDestroy()
    {
        if (isClosed) return;
        isClosing = true;
        isClosed = true;
        listPopup.Remove(this);
    }

    public virtual void Close()
    {
        if (isClosing) return;
        var group = GetComponent<CanvasGroup>();
        if (group != null)
        {
            isClosing = true;
            Tweens.Kill(group);
            Tweens.To(() => group.alpha, a => group.alpha = a, 0f, 0.2f).SetTarget(group).OnComplete(() =>
            {
                if (isClosed) return;
                isClosed = true;
                listPopup.Remove(this);
                Destroy(gameObject);
            });
            return;
        }
        if (isClosed) return;
        isClosing = true;
        isClosed = true;
        listPopup.Remove(this);
        Destroy(gameObject);
    }

    public abstract void OnBackButtonPressed();
}
