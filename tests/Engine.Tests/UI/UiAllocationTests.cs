/*
 * Checks that a running interface allocates no managed memory per frame. It builds a panel of six
 * labelled buttons and a touch area, runs 64 frames so that lists and buffers reach their size,
 * then counts the bytes allocated on this thread over 40 more.
 */
using System.Numerics;
using Tilvo.Engine.UI;

namespace Tilvo.Engine.Tests.UI;

public class UiAllocationTests
{
    [Fact]
    public void Steady_frames_of_taps_hover_tint_fades_and_draw_list_building_allocate_nothing()
    {
        var f = new UiFixture(540, 960);
        var panel = f.Box("panel", 0, 0, 1080, 1920);
        for (int i = 0; i < 6; i++)
        {
            var obj = f.ChildBox($"button{i}", panel, 40, 40 + i * 220, 600, 200);
            int clicks = 0;
            obj.AddComponent<Button>().OnClick += () => clicks++;
            f.Probe(obj).Journal = new List<string>(0);
            var label = obj.CreateChild("label");
            label.AddComponent<RectTransform>().Stretch();
            label.AddComponent<Text>().Value = "PLAY";
            var icon = f.ChildBox("icon", obj, 0, 0, 100, 100).GetComponent<Image>()!;
            icon.Sprite = new Sprite(SpriteShape.Star);
        }
        var area = panel.CreateChild("tap area");
        area.AddComponent<RectTransform>().Stretch();
        area.AddComponent<TouchArea>();
        area.AddComponent<EventTrigger>();
        f.Load();

        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // At scale 0.5 the buttons start 110 pixels apart from y = 20, so this point lies
                // 20 pixels inside button i % 6.
                var p = new Vector2(100, 40 + (i % 6) * 110);
                // Four frames make a cycle: down, move, up, move.
                if (i % 4 == 0)
                    f.Engine.Input.QueuePointerDown(p);
                else if (i % 4 == 2)
                    f.Engine.Input.QueuePointerUp(p);
                else
                    f.Engine.Input.QueuePointerMove(p + new Vector2(0, 3));
                f.Host.Step();
                f.Ui.BuildDrawList();
            }
        }

        // Probes write into journals: give them room first, then keep them from growing.
        Frames(64);
        // Clear keeps a list's capacity, so the 40 measured frames fit in the room the 64 before
        // them made.
        foreach (var probe in CollectProbes(f))
            probe.Journal.Clear();

        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(40);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // One panel plus six buttons with box, label and icon make 19, which shows that the frames
        // really drew something.
        Assert.True(f.Ui.DrawList.Count >= 19);
    }

    private static List<Probe> CollectProbes(UiFixture f)
    {
        var list = new List<Probe>();
        f.Root.GetComponentsInChildren(list);
        return list;
    }
}
