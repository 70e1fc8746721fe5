namespace Vimbledrop.AssetGen.Audio;

/// <summary>Every sound effect and music track the game ships.</summary>
public static class SoundCatalog
{
    public static IEnumerable<AssetJob> Jobs()
    {
        yield break;
    }
}
