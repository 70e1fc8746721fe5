namespace Vimbledrop.Engine.Core;

/// <summary>Where the shipped assets live: the Assets folder beside the executable unless the host sets another.</summary>
public static class AssetPaths
{
    private static readonly HostLocal<string?> Chosen = new();

    public static string Root
    {
        get => (HostState.CurrentOrNull is { } host ? Chosen[host] : null) ?? Path.Combine(AppContext.BaseDirectory, "Assets");
        set => Chosen.Value = value;
    }

    public static string Combine(params string[] parts) => Path.Combine([Root, .. parts]);
}
