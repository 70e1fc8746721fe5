namespace Vimbledrop.Engine.Core;

/// <summary>A text as it would be drawn: its lines, size in window pixels, weight and outline width (0: none).</summary>
public sealed record ShownText(string Lines, float FontPx, bool Bold, float OutlinePx);

/// <summary>A component that shows text: a template's warm-up copy notes it, so its glyphs can be got ready before the first real copy is drawn.</summary>
public interface IShowsText
{
    /// <summary>Adds the texts it would draw where it stands now (nothing when it cannot be placed).</summary>
    void NoteShown(List<ShownText> into);
}
