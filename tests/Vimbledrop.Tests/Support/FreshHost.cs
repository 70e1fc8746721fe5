using System.Reflection;
using Vimbledrop.Engine.Core;
using Xunit.Sdk;

[assembly: Vimbledrop.Tests.Support.FreshHost]

namespace Vimbledrop.Tests.Support;

/// <summary>
/// Every test runs on a fresh host of its own: whatever engine or game state it touches (scenes,
/// settings, services, log listeners) is its own, so tests run side by side without meeting.
/// A world a test builds (<see cref="GameWorld"/>, <see cref="EngineWorld"/>) enters its own host
/// on top of this one.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method)]
internal sealed class FreshHostAttribute : BeforeAfterTestAttribute
{
    private static readonly AsyncLocal<HostState.Scope?> Entered = new();

    // A test class that needed its host while it was made has entered one already.
    public override void Before(MethodInfo methodUnderTest) => Entered.Value = HostState.CurrentOrNull is null ? HostState.EnterNew() : null;

    public override void After(MethodInfo methodUnderTest)
    {
        Entered.Value?.Dispose();
        Entered.Value = null;
    }
}
