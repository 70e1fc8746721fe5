using Vimbledrop.Engine.Core;

namespace Vimbledrop.Tests.Architecture;

/// <summary>
/// Which way the folders of the engine and of the game may depend on each other, read from the
/// compiled assemblies (signatures and method bodies), so a fully written-out type name counts.
/// </summary>
public sealed class ArchitectureTests
{
    private const string EngineRoot = "Vimbledrop.Engine.";
    private const string GameRoot = "Vimbledrop.";

    private static readonly Lazy<IReadOnlyList<TypeUse>> Engine = new(() => TypeDependencies.Of(typeof(GameObject)));
    private static readonly Lazy<IReadOnlyList<TypeUse>> Game = new(() => TypeDependencies.Of(typeof(Vimbledrop.Game.GameManager)));

    /// <summary>
    /// Pairs of game folders that may use each other, with the reason. The play field opens its
    /// popups (revive, game over, daily result) and the popups drive the play field.
    /// </summary>
    private static readonly (string, string)[] GameMutualPairs = [("Game", "UI")];

    /// <summary>The top folder (namespace under the root) of a type, "" for the root itself, null outside it.</summary>
    internal static string? Folder(string type, string root)
    {
        if (!type.StartsWith(root, StringComparison.Ordinal)) return null;
        var rest = type[root.Length..];
        int dot = rest.IndexOf('.');
        return dot < 0 ? "" : rest[..dot];
    }

    /// <summary>Folder to folder, each with the type uses that make it; types outside the root and <paramref name="skip"/>ped ones are left out.</summary>
    internal static Dictionary<(string From, string To), List<TypeUse>> FolderEdges(IEnumerable<TypeUse> uses, string root, Func<string, bool>? skip = null)
    {
        var edges = new Dictionary<(string, string), List<TypeUse>>();
        foreach (var u in uses)
        {
            if (skip is not null && (skip(u.From) || skip(u.To))) continue;
            var from = Folder(u.From, root);
            var to = Folder(u.To, root);
            if (from is null || to is null || from == to) continue;
            if (!edges.TryGetValue((from, to), out var list)) edges[(from, to)] = list = new();
            list.Add(u);
        }
        return edges;
    }

    /// <summary>The groups of two or more folders that reach each other (Tarjan's strongly connected components).</summary>
    internal static List<List<string>> Cycles(IEnumerable<(string From, string To)> edges)
    {
        var next = new Dictionary<string, List<string>>();
        foreach (var (from, to) in edges)
        {
            if (!next.TryGetValue(from, out var list)) next[from] = list = new();
            list.Add(to);
            next.TryAdd(to, new());
        }
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        var found = new List<List<string>>();
        void Visit(string v)
        {
            index[v] = low[v] = index.Count;
            stack.Push(v);
            onStack.Add(v);
            foreach (var w in next[v])
            {
                if (!index.TryGetValue(w, out int seen)) { Visit(w); low[v] = Math.Min(low[v], low[w]); }
                else if (onStack.Contains(w)) low[v] = Math.Min(low[v], seen);
            }
            if (low[v] != index[v]) return;
            var group = new List<string>();
            string x;
            do { x = stack.Pop(); onStack.Remove(x); group.Add(x); } while (x != v);
            if (group.Count > 1) { group.Sort(StringComparer.Ordinal); found.Add(group); }
        }
        foreach (var v in next.Keys.Order(StringComparer.Ordinal).ToList())
            if (!index.ContainsKey(v)) Visit(v);
        return found;
    }

    private static string Explain(List<List<string>> cycles, Dictionary<(string From, string To), List<TypeUse>> edges) =>
        string.Join("\n", cycles.Select(group =>
            $"[{string.Join(", ", group)}]:\n" + string.Join("\n", edges
                .Where(e => group.Contains(e.Key.From) && group.Contains(e.Key.To))
                .OrderBy(e => e.Key)
                .Select(e => $"  {e.Key.From} -> {e.Key.To}: {string.Join(", ", e.Value.Distinct().Take(5))}"))));

    private static string List(IEnumerable<TypeUse> uses) => string.Join("\n", uses.Distinct().Select(u => "  " + u));

    [Fact]
    public void The_cycle_finder_sees_a_loop_through_several_folders_and_nothing_in_a_chain()
    {
        var uses = new[]
        {
            new TypeUse("Vimbledrop.Engine.Core.Scene", "Vimbledrop.Engine.Rendering.Sprite", "Vimbledrop.Engine"),
            new TypeUse("Vimbledrop.Engine.Rendering.Sprite", "Vimbledrop.Engine.Hosting.Host", "Vimbledrop.Engine"),
            new TypeUse("Vimbledrop.Engine.Hosting.Host", "Vimbledrop.Engine.Core.Scene", "Vimbledrop.Engine"),
            new TypeUse("Vimbledrop.Engine.UI.Text", "Vimbledrop.Engine.Core.Scene", "Vimbledrop.Engine"),
            new TypeUse("Vimbledrop.Engine.UI.Text", "System.String", "System.Runtime"),
        };
        var edges = FolderEdges(uses, EngineRoot);

        Assert.Equal([["Core", "Hosting", "Rendering"]], Cycles(edges.Keys));
        Assert.Empty(Cycles(edges.Keys.Where(e => e.From != "Hosting")));
    }

    [Fact]
    public void Engine_folders_have_no_cycles()
    {
        var edges = FolderEdges(Engine.Value, EngineRoot);
        var cycles = Cycles(edges.Keys);
        Assert.True(cycles.Count == 0, "engine folders that depend on each other:\n" + Explain(cycles, edges));
    }

    [Fact]
    public void Game_folders_have_no_cycles_beyond_the_play_field_and_its_popups()
    {
        // Each allowed pair counts as one folder; any other loop through it still shows.
        string Merge(string folder)
        {
            foreach (var (a, b) in GameMutualPairs)
                if (folder == a || folder == b) return a + "+" + b;
            return folder;
        }
        var edges = FolderEdges(Game.Value, GameRoot, t => t.StartsWith(EngineRoot, StringComparison.Ordinal) || Folder(t, GameRoot) is "Server" or "Protocol" or "Platform");
        var merged = edges.Keys.Select(e => (Merge(e.From), Merge(e.To))).Where(e => e.Item1 != e.Item2).Distinct();
        var cycles = Cycles(merged);
        Assert.True(cycles.Count == 0, "game folders that depend on each other:\n" + string.Join("\n", cycles.Select(c => string.Join(", ", c)))
            + "\n" + string.Join("\n", edges.OrderBy(e => e.Key).Select(e => $"  {e.Key.From} -> {e.Key.To}: {string.Join(", ", e.Value.Distinct().Take(3))}")));
    }

    // What the engine must not know: the game and the service (the protocol they share it may use).
    private static readonly string[] GameAssemblies = ["Vimbledrop", "Vimbledrop.Server", "Vimbledrop.Engine.Raylib"];

    [Fact]
    public void The_engine_uses_nothing_of_the_game()
    {
        var game = Engine.Value.Where(u => GameAssemblies.Contains(u.ToAssembly)).ToList();
        Assert.True(game.Count == 0, "engine types that use the game:\n" + List(game));
        var referenced = typeof(GameObject).Assembly.GetReferencedAssemblies().Select(a => a.Name!);
        Assert.Empty(referenced.Intersect(GameAssemblies));
    }

    public static TheoryData<string> Assemblies => new() { "Vimbledrop.Engine", "Vimbledrop", "Vimbledrop.Server", "Vimbledrop.Protocol", "Vimbledrop.Platform.Native" };

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void Raylib_appears_only_in_the_window_backend_and_the_game_start_up(string assembly)
    {
        var path = Path.Combine(AppContext.BaseDirectory, assembly + ".dll");
        var raylib = TypeDependencies.Read(path)
            .Where(u => u.ToAssembly is "Raylib-cs" or "Vimbledrop.Engine.Raylib")
            .Where(u => !(assembly == "Vimbledrop" && Folder(u.From, GameRoot) == "App"))
            .ToList();
        Assert.True(raylib.Count == 0, $"{assembly} uses the window backend outside the start-up:\n" + List(raylib));
    }

    [Theory]
    [InlineData("Data", "Online")]
    [InlineData("Data", "Services")]
    [InlineData("UI", "Scenes")]
    public void A_game_folder_does_not_use_one_above_it(string from, string to)
    {
        var uses = FolderEdges(Game.Value, GameRoot).GetValueOrDefault((from, to)) ?? [];
        Assert.True(uses.Count == 0, $"{from} uses {to}:\n" + List(uses));
    }
}
