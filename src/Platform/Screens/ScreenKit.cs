using System.Numerics;
using System.Text;
using Tilvo.Engine;
using Tilvo.Engine.UI;

namespace Tilvo.Platform.Screens;

/// <summary>
/// Building blocks for the stand-ins' screens, in the reference units of the platform canvas (1080 x 1920, y up).
/// Anchors and positions work as on <see cref="RectTransform.Place"/>.
/// </summary>
public static class ScreenKit
{
    public static readonly Color Dim = new(0.05f, 0.07f, 0.1f, 0.72f);
    public static readonly Color Card = Color.FromHex("#FFFDF8");
    public static readonly Color Ink = Color.FromHex("#1D1D2C");
    public static readonly Color Muted = Color.FromHex("#6B7280");
    public static readonly Color Accent = Color.FromHex("#3AAFA9");
    public static readonly Color Secondary = Color.FromHex("#E5E7EB");

    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);

    /// <summary>Gives the object a rect at one anchor point of its parent.</summary>
    public static RectTransform Place(SceneObject obj, Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        var rect = obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();
        return rect.Place(anchor, size, position);
    }

    /// <summary>
    /// A fill on the object itself over the whole window, beyond the interface column: it swallows every press that
    /// reaches nothing above it.
    /// </summary>
    public static Image Backdrop(SceneObject obj, Color color)
    {
        (obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>()).Stretch();
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.CoversScreen = true;
        return image;
    }

    public static Image Panel(SceneObject parent, string name, Color color, Vector2 anchor, Vector2 size, Vector2 position = default, float cornerRadius = 0)
    {
        var obj = parent.CreateChild(name);
        Place(obj, anchor, size, position);
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        return image;
    }

    public static Image Icon(SceneObject parent, string name, SpriteShape shape, Color color, Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        var image = Panel(parent, name, color, anchor, size, position);
        image.Sprite = new Sprite(shape);
        image.HitTarget = false;
        return image;
    }

    /// <summary>Text that takes no hits, so presses reach the button or backdrop behind it.</summary>
    public static Text Label(SceneObject parent, string name, string value, float fontSize, Color color, Vector2 anchor, Vector2 size,
        Vector2 position = default, TextAlignment alignment = TextAlignment.Center)
    {
        var obj = parent.CreateChild(name);
        Place(obj, anchor, size, position);
        var text = obj.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        text.HitTarget = false;
        return text;
    }

    /// <summary>A rounded button with a centred label; the label is the text component named "Label" below it.</summary>
    public static Button TextButton(SceneObject parent, string name, string label, Color fill, Color ink, Vector2 anchor, Vector2 size,
        Vector2 position, Action onClick)
    {
        var image = Panel(parent, name, fill, anchor, size, position, cornerRadius: size.Y / 2);
        var button = image.SceneObject.AddComponent<Button>();
        button.OnClick += onClick;
        Label(image.SceneObject, "Label", label, MathF.Min(44, size.Y * 0.4f), ink, Center, size);
        return button;
    }

    public static Button IconButton(SceneObject parent, string name, SpriteShape shape, Color color, Vector2 anchor, Vector2 size,
        Vector2 position, Action onClick)
    {
        var image = Panel(parent, name, color, anchor, size, position);
        image.Sprite = new Sprite(shape);
        var button = image.SceneObject.AddComponent<Button>();
        button.OnClick += onClick;
        return button;
    }

    /// <summary>
    /// Breaks a text into lines of about <paramref name="width"/> reference units at <paramref name="fontSize"/>, at
    /// spaces, keeping the text's own line breaks. The interface draws lines but does not wrap them; the estimate
    /// errs wide (bold glyphs average a little over half the font size).
    /// </summary>
    public static string Wrap(string text, float width, float fontSize)
    {
        ArgumentNullException.ThrowIfNull(text);
        int perLine = Math.Max(1, (int)(width / (fontSize * 0.55f)));
        var result = new StringBuilder(text.Length + 8);
        foreach (var paragraph in text.Split('\n'))
        {
            if (result.Length > 0)
                result.Append('\n');
            int lineLength = 0;
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (lineLength > 0 && lineLength + 1 + word.Length > perLine)
                {
                    result.Append('\n');
                    lineLength = 0;
                }
                else if (lineLength > 0)
                {
                    result.Append(' ');
                    lineLength++;
                }
                result.Append(word);
                lineLength += word.Length;
            }
        }
        return result.ToString();
    }
}
