/*
 * Creates screen elements in layers: Rect makes the child object and its rectangle, Label and
 * Panel add a text or an image to one, and Button puts a button on a Panel with an optional Label
 * inside. A change to Rect therefore reaches all of them except Canvas, which makes its own root
 * object.
 */
using System.Numerics;
using Lumorra.Engine;

namespace Lumorra.Game.Content;

/// <summary>Small helpers that scene builders use to lay out canvases, texts, images and buttons.</summary>
public static class UiFactory
{
    public static Canvas Canvas(string name, int sortOrder = 0)
    {
        var go = new GameObject(name);
        var c = go.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>A child element with a rectangle anchored at <paramref name="anchor"/> of its parent.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        var rt = go.AddComponent<RectTransform>();
        // Both anchors sit on one point, so the element does not stretch with its parent and its
        // size is given by the size argument alone.
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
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
        // A corner radius of half the height rounds the ends fully: a button 120 high gets a
        // radius of 60.
        var img = Panel(name, parent, anchor, position, size, color, size.Y * 0.5f);
        var b = img.GameObject.AddComponent<Button>();
        // An empty label makes a button without a text child, so code that looks for one must
        // expect none.
        if (label.Length > 0)
        {
            var t = Label(name + "Label", img.Transform, label, new Vector2(0.5f, 0.5f), Vector2.Zero, size, fontSize, labelColor);
            t.OutlineColor = new Color(0, 0, 0, 0.25f);
        }
        return b;
    }
}
