using System.Runtime.CompilerServices;
using Vimbledrop.Engine.Storage;
using Vimbledrop.Platform.Native;

namespace Vimbledrop.Tests.Support;

/// <summary>The test process reaches the platform as the game does, engine-only tests included.</summary>
internal static class PlatformSetup
{
#pragma warning disable CA2255 // the test assembly is the process's entry for this: every test sees the game's platform
    [ModuleInitializer]
    internal static void Install() => FileOpening.Opener = NonBlockingFileOpener.Instance;
#pragma warning restore CA2255
}
