namespace Vimbledrop.Engine.Core;

/// <summary>Where the shipped assets live: the Assets folder beside the executable unless set.</summary>
public static class AssetPaths
{
    private static string? _root;

    public static string Root
    {
        get => _root ??= Path.Combine(AppContext.BaseDirectory, "Assets");
        set => _root = value;
    }

    public static string Combine(params string[] parts) => Path.Combine([Root, .. parts]);
}
