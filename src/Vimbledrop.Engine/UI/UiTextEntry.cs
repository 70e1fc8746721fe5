namespace Vimbledrop.Engine.UI;

/// <summary>
/// A text as shown: <see cref="Rect"/> is where its letters are drawn, <see cref="Box"/> the
/// rectangle it is laid out in, <see cref="FontPx"/> the pixel size of its font after shrinking,
/// <see cref="Lines"/> the number of lines it is drawn on.
/// <see cref="Popup"/> names the open popup it belongs to, if any.
/// </summary>
public sealed record UiTextEntry(string Text, ScreenRect Rect, ScreenRect Box, float FontPx, int Lines, string? Popup, Text Source);
