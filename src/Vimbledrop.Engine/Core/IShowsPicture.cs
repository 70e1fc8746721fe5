namespace Vimbledrop.Engine.Core;

/// <summary>A component that shows a picture: a template's warm-up copy notes it for prefetching.</summary>
public interface IShowsPicture
{
    /// <summary>The texture id of the picture it shows, or 0 for none.</summary>
    int PictureId { get; }
}
