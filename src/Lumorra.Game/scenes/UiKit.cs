namespace Lumorra.Game.Scenes;

/// <summary>
/// The UI pieces scene builders lay out: canvases, rectangles, texts, panels and buttons, and the menus' own
/// pills, cards, coins, gradients, click blockers and text templates.
/// </summary>
public static class UiKit
{
    public static Canvas Canvas(string name, int sortOrder = 0)
    {
        var c = Make.Entity(name).AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>A child element with a rectangle anchored at <paramref name="anchor"/> of its parent.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        return Make.Child(parent, name).AddRect(anchor, position, size);
    }

    public static Text Label(string name, Transform parent, string text, Vector2 anchor, Vector2 position, Vector2 size, int fontSize, Color color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var rt = Rect(name, parent, anchor, position, size);
        var t = rt.GameObject.AddComponent<Text>();
        t.Value = text;
        t.FontSize = fontSize;
        t.Color = color;
        t.Alignment = align;
        return t;
    }

    public static Image Panel(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, float cornerRadius = 0)
    {
        var rt = Rect(name, parent, anchor, position, size);
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = cornerRadius;
        return img;
    }

    public static Button Button(string name, Transform parent, string label, Vector2 anchor, Vector2 position, Vector2 size, Color color, Color labelColor, int fontSize = 64)
    {
        var img = Panel(name, parent, anchor, position, size, color, size.Y * 0.5f);
        var b = img.GameObject.AddComponent<Button>();
        if (label.Length > 0)
        {
            var t = Label(name + "Label", img.Transform, label, new Vector2(0.5f, 0.5f), Vector2.Zero, size, fontSize, labelColor);
            t.OutlineColor = new Color(0, 0, 0, 0.25f);
        }
        return b;
    }

    /// <summary>An empty element stretched over its parent (a group to show and hide together).</summary>
    public static GameObject Group(string name, Transform parent)
    {
        var rt = Rect(name, parent, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        rt.Stretch();
        return rt.GameObject;
    }

    /// <summary>An invisible button over the whole parent with no handler: clicks on a panel stop there instead of reaching what lies under it.</summary>
    public static void ClickBlocker(Transform parent)
    {
        var go = Group("ClickBlocker", parent);
        go.AddComponent<Button>();
    }

    /// <summary>A top-to-bottom blend laid over an image or a text.</summary>
    public static CornerGradient Vertical(Component element, Blend blend)
    {
        var g = element.GameObject.AddComponent<CornerGradient>();
        g.SetVertical(blend.Top, blend.Bottom);
        return g;
    }

    /// <summary>A soft darker copy under an element, a little lower: the cheap drop shadow of phone menus.</summary>
    public static Image Shadow(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, float cornerRadius, float drop = 12f, float alpha = 0.28f, string? sprite = null)
    {
        var img = Panel(name, parent, anchor, position + new Vector2(0, -drop), size, new Color(0.08f, 0.03f, 0.2f, alpha), cornerRadius);
        img.Sprite = sprite;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>
    /// A rounded button whose face is <paramref name="blend"/> (a palette's button face), with a bold outlined
    /// label. The face is the button's own image, so it darkens when pressed and greys when it cannot be used.
    /// </summary>
    public static Button Pill(string name, Transform parent, string label, Vector2 anchor, Vector2 position, Vector2 size, Blend blend, Color labelColor, int fontSize, float? cornerRadius = null)
    {
        var face = Panel(name, parent, anchor, position, size, Color.White, cornerRadius ?? size.Y * 0.5f);
        Vertical(face, blend);
        var button = face.GameObject.AddComponent<Button>();
        if (label.Length > 0)
        {
            var t = Label(name + "Label", face.Transform, label, new Vector2(0.5f, 0.5f), new Vector2(0, 2), size - new Vector2(MathF.Min(size.X, size.Y) * 0.3f, 8), fontSize, labelColor);
            t.OutlineColor = new Color(0.1f, 0.05f, 0.25f, 0.35f);
            t.OutlineWidth = 3;
        }
        return button;
    }

    /// <summary>A card with a soft shadow under it; the shadow is a sibling drawn first, so hide both through their parent.</summary>
    public static Image Card(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, float cornerRadius)
    {
        Shadow(name + "Shadow", parent, anchor, position, size, cornerRadius, drop: 16f);
        return Panel(name, parent, anchor, position, size, color, cornerRadius);
    }

    /// <summary>A coin: a gold disc with a lighter face.</summary>
    public static Image Coin(string name, Transform parent, Vector2 anchor, Vector2 position, float size)
    {
        var rim = Panel(name, parent, anchor, position, new Vector2(size, size), Color.FromHex("#F29E1F"));
        rim.Sprite = "circle";
        var face = Panel(name + "Face", rim.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.74f, size * 0.74f), GamePalette.Yellow);
        face.Sprite = "circle";
        var shine = Panel(name + "Shine", rim.Transform, new Vector2(0.5f, 0.5f), new Vector2(-size * 0.12f, size * 0.12f), new Vector2(size * 0.22f, size * 0.22f), Color.FromHex("#FFF6C9"));
        shine.Sprite = "circle";
        return rim;
    }

    /// <summary>A template for copies under a canvas: a rectangle with one text.</summary>
    public static GameObject TextTemplate(string name, string text, Vector2 size, int fontSize, Color color, Color outline)
    {
        var t = Make.Template(name);
        t.AddRect(size);
        var label = t.AddComponent<Text>();
        label.Value = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.OutlineColor = outline;
        label.OutlineWidth = 6;
        return t;
    }
}
