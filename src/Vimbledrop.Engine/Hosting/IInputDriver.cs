namespace Vimbledrop.Engine.Hosting;

/// <summary>Something that plays the game through the input queue (a script, the autoplay bot).</summary>
public interface IInputDriver
{
    /// <summary>Called once per frame before input is applied; enqueue events on <c>host.Input</c>.</summary>
    void Drive(GameHost host);
}
