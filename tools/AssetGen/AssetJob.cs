namespace Vimbledrop.AssetGen;

/// <summary>One output file: its path under the assets folder and how to make its bytes.</summary>
public sealed record AssetJob(string RelativePath, Func<byte[]> Build);
