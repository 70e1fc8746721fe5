using Vimbledrop.Engine.Core;

namespace Vimbledrop.Engine.UI;

/// <summary>
/// A button (or drop-down) as shown. <see cref="Interactable"/>: it and every enclosing group take presses;
/// <see cref="Reachable"/>: a press at its centre lands on it (nothing covers it).
/// </summary>
public sealed record UiButtonEntry(string Handler, IReadOnlyList<string> Handlers, ScreenRect Rect, bool Interactable, bool Reachable, string? Popup, Component Source);
