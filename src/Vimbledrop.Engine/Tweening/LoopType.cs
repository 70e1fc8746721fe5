namespace Vimbledrop.Engine.Tweening;

/// <summary>How a looping tween starts its next loop.</summary>
public enum LoopType
{
    /// <summary>Every loop plays from the start again.</summary>
    Restart,

    /// <summary>Loops alternate forwards and backwards.</summary>
    Yoyo,

    /// <summary>Every loop continues from where the previous one ended, adding the change again.
    /// Value tweens only; sequences, punches and shakes treat it as <see cref="Restart"/>.</summary>
    Incremental,
}
