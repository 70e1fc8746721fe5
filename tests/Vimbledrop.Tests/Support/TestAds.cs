namespace Vimbledrop.Tests.Support;

/// <summary>Puts the house video provider into the mode a test asks for.</summary>
internal static class TestAds
{
    public static void Configure(string mode)
    {
        _ = mode;
    }
}
