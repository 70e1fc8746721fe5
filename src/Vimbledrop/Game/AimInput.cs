using System.Numerics;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Input;

namespace Vimbledrop.Game;

/// <summary>
/// Aiming from the pointer or the keyboard: ←/→ or A/D slide the drop line, Space or ↓ drops.
/// The last device used decides where the drop line goes.
/// </summary>
public sealed class AimInput
{
    /// <summary>Keyboard aiming speed in canvas units per second.</summary>
    public const float KeySpeed = 820f;

    private Vector2 _lastPointer = new(float.NaN);
    private bool _dropPending;

    public bool UsingKeyboard { get; private set; }
    public float X { get; private set; }
    public bool Held { get; private set; }
    public bool Released { get; private set; }

    public void Read(GameManager gm)
    {
        var pointer = Input.System.PointerPosition;
        if (Input.GetMouseButtonDown(0) || (!float.IsNaN(_lastPointer.X) && Vector2.DistanceSquared(pointer, _lastPointer) > 0.25f))
        {
            UsingKeyboard = false;
            _dropPending = false;
        }
        _lastPointer = pointer;

        // Keys pressed under a popup are ignored, not kept for after it closes.
        bool underPopup = UI.TXPopup.GetPopupCount() > 0;
        if (underPopup) _dropPending = false;
        bool left = !underPopup && (Input.GetKey(Key.Left) || Input.GetKey(Key.A));
        bool right = !underPopup && (Input.GetKey(Key.Right) || Input.GetKey(Key.D));
        bool drop = !underPopup && (Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Down));
        if (left || right || drop)
        {
            if (!UsingKeyboard) X = gm.m_dropLine.anchoredPosition.X;
            UsingKeyboard = true;
        }
        if (UsingKeyboard)
        {
            if (left) X -= KeySpeed * Time.deltaTime;
            if (right) X += KeySpeed * Time.deltaTime;
            if (drop) _dropPending = true;
            Held = left || right || _dropPending;
            Released = _dropPending && gm.m_gameState == GameState.WaitForMouseUp;
            if (Released) _dropPending = false;
        }
        else
        {
            Held = Input.GetMouseButton(0);
            Released = Input.GetMouseButtonUp(0);
        }
    }

    /// <summary>Keeps the keyboard aim where the drop line was clamped to.</summary>
    public void Sync(float x)
    {
        if (UsingKeyboard) X = x;
    }
}
