using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.UI;

namespace Vimbledrop.UI;

/// <summary>
/// Code the first opening of a list popup meets that compiling each method of our assemblies
/// ahead does not reach: generic code over the game's own types, and library code (a name's
/// escapes decoded by a regular expression, its clusters cut; rows made from indexes) that only
/// running it compiles. Run on the warm-up thread; it touches no game state.
/// </summary>
public static class PopupCodeWarmUp
{
    public static void Run()
    {
        CodeWarmer.PrepareTypes([typeof(List<float>), typeof(SimpleDataHelper<MyListItemModel>)]);
        _ = RankScript.ShortName("\\uc548 warm-up row name that is long enough to be cut");
        foreach (var model in new List<int> { 0 }.Select(static i => new MyListItemModel { index = i }))
            _ = model.index;
    }
}
