/*
 * Checks the life of a TXSingleton: created on first read, kept across scene loads, limited to one
 * copy and forgotten at shutdown. Each test runs in a bare EngineWorld without the game.
 */
using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Tests.Support;

namespace Vimbledrop.Tests.Game;

public sealed class Gadget : TXSingleton<Gadget> { }

public class SingletonTests
{
    [Fact]
    public void Reading_the_instance_creates_one_object_named_after_the_class()
    {
        using var w = new EngineWorld();
        var a = Gadget.Instance;
        var b = Gadget.Instance;
        Assert.Same(a, b);
        Assert.Equal("Gadget", a.gameObject.name);
        Assert.Same(SceneManager.Persistent, a.gameObject.Scene);
    }

    [Fact]
    public void A_second_copy_in_a_scene_destroys_its_own_object()
    {
        using var w = new EngineWorld();
        var first = new GameObject("one").AddComponent<Gadget>();
        var secondGo = new GameObject("two");
        secondGo.AddComponent<Gadget>();
        w.Frames(1);
        // The C# reference is still set here; the comparison is true because the engine's equality
        // treats a destroyed object as null.
        Assert.True(secondGo == null);
        Assert.Same(first, Gadget.Instance);
    }

    [Fact]
    public void The_instance_survives_a_scene_load_and_is_forgotten_at_quit()
    {
        using var w = new EngineWorld();
        SceneManager.Register("Next", _ => { });
        var g = Gadget.Instance;
        g.Touch();
        SceneManager.LoadScene("Next");
        w.Frames(1);
        Assert.Same(g, Gadget.Instance);
        w.Host.Shutdown();
        // Asks HasInstance, since reading Instance would create a new object and hide the result.
        Assert.False(Gadget.HasInstance);
    }
}
