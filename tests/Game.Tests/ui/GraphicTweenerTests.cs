/*
 * Checks the tweeners for alpha, colour and anchored position by stepping a headless host in
 * quarter seconds. Configure gives each a duration of one second and a linear curve up to 2, and
 * PlayToOvershoot stops at time 0.75, where the value lies beyond _to. One more frame ends the
 * tween, and the value must then be _to itself although the curve ends at 2.
 */
using System.Numerics;
using Oskel.Utils;
using Tilvo.Engine;
using Tilvo.Engine.Curves;
using Tilvo.Engine.Diagnostics;
using Tilvo.Engine.UI;

namespace Tilvo.Game.Tests.Ui;

public class GraphicTweenerTests
{
    /// <summary>
    /// A quarter is exact in binary, so four frames add up to the duration of 1 without a rounding
    /// error.
    /// </summary>
    private const float Frame = 0.25f;

    private static HeadlessHost NewHost() => new(new EngineOptions { Seed = 1, LogToConsole = false });

    /// <summary>
    /// Returns the tweener as its own type, so callers can go on to set _from and _to.
    /// </summary>
    private static T Configure<T>(T tweener) where T : Tweener =>
        tweener.Set("_tag", TweenerTags.PANEL_OPEN).Set("_duration", 1f)
            .Set("_animationCurve", AnimationCurve.Linear(0, 0, 1, 2)); // factor 1.5 at time 0.75

    /// <summary>Plays the tweener to time 0.75 (factor 1.5), then to its end.</summary>
    private static void PlayToOvershoot(HeadlessHost host, Tweener tweener)
    {
        // This frame lets the loaded scene start; the tween's time counts only from Play, and
        // three frames of 0.25 then make 0.75.
        host.Step(1, Frame);
        tweener.Play(null);
        host.Step(3, Frame);
    }

    [Fact]
    public void Alpha_overshoots_unclamped_and_keeps_the_graphics_own_colour()
    {
        var scene = new Scene("UI");
        var obj = scene.Create("label");
        var image = obj.AddComponent<Image>();
        image.Color = new Color(0.2f, 0.4f, 0.6f, 0.9f);
        var tweener = Configure(obj.AddComponent<TweenerGraphicAlfa>()).Set("_from", 0.2f).Set("_to", 0.8f);
        var host = NewHost();
        host.Engine.Scenes.LoadNow(scene);

        PlayToOvershoot(host, tweener);
        // 0.2 + 1.5 * (0.8 - 0.2) = 1.1, which is above 1 and must stay so. The image's own alpha
        // of 0.9 plays no part.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1.1f), Round(image.Color));
        image.Color = image.Color with { R = 1f }; // someone else recolours it mid-fade
        host.Step(1, Frame);

        // Red stays 1 only if the tweener writes alpha into the current colour. A colour
        // remembered from the start would bring back 0.2.
        Assert.Equal(new Color(1f, 0.4f, 0.6f, 0.8f), Round(image.Color));
    }

    [Fact]
    public void Colour_overshoots_every_channel_unclamped_and_ends_exactly_on_the_end()
    {
        var scene = new Scene("UI");
        var obj = scene.Create("panel");
        var image = obj.AddComponent<Image>();
        var tweener = Configure(obj.AddComponent<TweenerGraphicColor>())
            .Set("_from", new Color(0f, 1f, 0.5f, 0f)).Set("_to", new Color(1f, 0f, 0.5f, 1f));
        var host = NewHost();
        host.Engine.Scenes.LoadNow(scene);

        PlayToOvershoot(host, tweener);
        // Red and alpha give 0 + 1.5 = 1.5, green gives 1 - 1.5 = -0.5, and blue stays at 0.5
        // because both ends are equal.
        Assert.Equal(new Color(1.5f, -0.5f, 0.5f, 1.5f), Round(image.Color));
        host.Step(1, Frame);
        // Compared without Round, because the last frame must land on _to exactly.
        Assert.Equal(new Color(1f, 0f, 0.5f, 1f), image.Color);
        // Stop puts the start colour back, even after the tween has run to its end.
        tweener.Stop();
        Assert.Equal(new Color(0f, 1f, 0.5f, 0f), image.Color);
    }

    [Fact]
    public void Anchored_position_uses_only_x_and_y_and_overshoots()
    {
        var scene = new Scene("UI");
        var obj = scene.Create("button");
        var rect = obj.AddComponent<RectTransform>();
        var tweener = Configure(obj.AddComponent<TweenerPositionAnchored>())
            .Set("_from", new Vector3(0, 100, 7)).Set("_to", new Vector3(40, -100, -7));
        var host = NewHost();
        host.Engine.Scenes.LoadNow(scene);

        PlayToOvershoot(host, tweener);
        // x is 1.5 * 40 = 60 and y is 100 - 1.5 * 200 = -200. The z values 7 and -7 must show up
        // nowhere, which the check of LocalPosition below confirms.
        Assert.Equal(new Vector2(60, -200), rect.AnchoredPosition);
        host.Step(1, Frame);
        Assert.Equal(new Vector2(40, -100), rect.AnchoredPosition);
        Assert.Equal(Vector3.Zero, obj.Transform.LocalPosition);
    }

    [Fact]
    public void A_graphic_tweener_without_its_target_reports_once_and_animates_nothing()
    {
        var scene = new Scene("UI");
        // The object has no Image, so the tweener finds no graphic to colour.
        var tweener = Configure(scene.Create("bare").AddComponent<TweenerGraphicColor>());
        var host = NewHost();
        var errors = new List<string>();
        // Subscribed before the scene loads, so an error logged during loading is counted too.
        host.Engine.Log.Logged += (severity, text) =>
        {
            if (severity >= LogSeverity.Error)
                errors.Add(text);
        };
        host.Engine.Scenes.LoadNow(scene);

        int finished = 0;
        PlayToOvershoot(host, tweener);
        // A second play must add no further error but still call its callback, or code that waits
        // for the end of a tween would hang. Five frames are 1.25 seconds, longer than the
        // duration of 1.
        tweener.Play(() => finished++);
        host.Step(5, Frame);

        Assert.Single(errors);
        Assert.Equal(1, finished);
    }

    /// <summary>
    /// Rounding to four decimals removes float errors from sums such as 0.2 + 1.5 * 0.6, so whole
    /// colours can be compared for equality.
    /// </summary>
    private static Color Round(Color c) =>
        new(MathF.Round(c.R, 4), MathF.Round(c.G, 4), MathF.Round(c.B, 4), MathF.Round(c.A, 4));
}
