/*
 * Checks that the prefab pool that comes up with a GameWorld agrees with PopupRegistry.All. Both
 * tests start a fresh GameWorld first and then read PrefabPool.Instance. One walks registry and
 * pool side by side and instantiates each template to see what it really makes; the other goes
 * through the pool's named properties and replaces one by hand.
 */
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.UI;
using Vimbledrop.Game;
using Vimbledrop.Scenes;
using Vimbledrop.Tests.Support;
using Vimbledrop.UI;

namespace Vimbledrop.Tests.Game.UI;

public class PopupRegistryTests
{
    [Fact]
    public void Every_popup_of_the_registry_is_in_the_pool_under_its_own_name_and_is_its_class()
    {
        using var w = new GameWorld();
        var pool = PrefabPool.Instance;
        Assert.Equal(PopupRegistry.All.Length, pool.Popups.Count);
        Assert.Equal(pool.Popups.Count, pool.Popups.Select(s => s.Name).Distinct().Count());
        for (int i = 0; i < PopupRegistry.All.Length; i++)
        {
            // Entry and slot are paired by index, so the pool has to keep the registry's order.
            var entry = PopupRegistry.All[i];
            var slot = pool.Popups[i];
            Assert.Equal(entry.WarmUp, slot.WarmUp);
            var go = slot.Template!.Instantiate(w.Gm.m_parentPopup);
            var popup = go.GetComponent<TXPopup>();
            Assert.True(popup != null && popup.GetType() == entry.Kind, $"{slot.Name} makes a {popup?.GetType().Name ?? "nothing"}, not a {entry.Kind.Name}");
            // What the bot presses is a button of that popup.
            if (entry.BotPress is { } press)
                Assert.Contains(go.GetComponentsInChildren<Button>(includeInactive: true), b => b.onClick.HandlerNames.Contains(press));
            EngineObject.Destroy(go);
            w.Frames(1);
        }
    }

    [Fact]
    public void The_named_slots_are_the_registry_s_templates_and_a_slot_set_by_hand_keeps_its_place()
    {
        using var w = new GameWorld();
        var pool = PrefabPool.Instance;
        Assert.Equal("PopupHammer", pool.m_popupHammer!.Name);
        Assert.Equal("PopupSetting", pool.m_popupSetting!.Name);
        Assert.Same(pool.Popup("PopupLose"), pool.m_popupLose);
        var standIn = TestPopup.Template();
        pool.m_popupPause = standIn;
        Assert.Same(standIn, pool.m_popupPause);
        // Single throws if the assignment added a second PopupPause slot or removed the first, so
        // this also shows that the template was swapped in place.
        Assert.Equal(PopupWarmUp.AtOnce, pool.Popups.Single(s => s.Name == "PopupPause").WarmUp);
        Assert.Null(pool.Popup("PopupNobodyMade"));
    }
}
