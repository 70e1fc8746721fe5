namespace Vimbledrop.Engine.Rendering;

/// <summary>A texture as the backend loaded it: an id for draw commands and its pixel size.</summary>
public readonly record struct TextureInfo(int Id, int Width, int Height)
{
    public bool IsValid => Id > 0 && Width > 0 && Height > 0;
}
