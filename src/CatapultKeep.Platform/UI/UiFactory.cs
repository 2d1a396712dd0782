using System.Numerics;

namespace CatapultKeep.Platform;

/// <summary>
/// Short ways to build widgets in code. Each makes an object with a <see cref="UiRect"/> and the
/// widget's components under the given parent; under a live parent it comes alive at
/// once (its creation steps run), under a detached one it becomes part of the blueprint.
/// Positions and sizes are in canvas units; anchor and pivot are fractions ((0, 0) top-left).
/// </summary>
public static class UiFactory
{
    /// <summary>A canvas scaled from a 1920 x 1080 reference, as a live root object.</summary>
    public static UiCanvas Canvas(Scene scene, string name, int sortOrder = 0)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var o = new SceneObject(name);
        var canvas = o.AddComponent<UiCanvas>();
        canvas.SortOrder = sortOrder;
        scene.Add(o);
        return canvas;
    }

    /// <summary>An empty widget (a group to lay others out in).</summary>
    public static UiRect Group(SceneObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size) =>
        Attach(parent, NewRect(name, anchor, pivot, position, size));

    /// <summary>Adds an image widget under <paramref name="parent"/>.</summary>
    public static UiImage Image(SceneObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, Color color, Picture? picture = null)
    {
        var rect = NewRect(name, anchor, pivot, position, size);
        var image = rect.SceneObject.AddComponent<UiImage>();
        image.Color = color;
        image.Picture = picture;
        Attach(parent, rect);
        return image;
    }

    /// <summary>Adds a text widget under <paramref name="parent"/>.</summary>
    public static UiText Text(SceneObject parent, string name, string text, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, float fontSize, Color color, TextAlignment alignment = TextAlignment.Center, bool bold = false)
    {
        var rect = NewRect(name, anchor, pivot, position, size);
        var label = rect.SceneObject.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        label.Bold = bold;
        Attach(parent, rect);
        return label;
    }

    /// <summary>A button with a rounded background image and, when <paramref name="caption"/> is given, a label filling it.</summary>
    public static UiButton Button(SceneObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, Color color, string? caption = null, float fontSize = 36f)
    {
        var rect = NewRect(name, anchor, pivot, position, size);
        var image = rect.SceneObject.AddComponent<UiImage>();
        image.Color = color;
        image.CornerRadius = 18f;
        var button = rect.SceneObject.AddComponent<UiButton>();
        if (caption is not null)
        {
            var label = NewRect("Label", Vector2.Zero, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
            label.Stretch(8f, 8f, 8f, 8f);
            var text = label.SceneObject.AddComponent<UiText>();
            text.Text = caption;
            text.FontSize = fontSize;
            text.Bold = true;
            text.Color = Color.White;
            label.SceneObject.SetParent(rect.SceneObject, keepWorldPose: false);
        }

        Attach(parent, rect);
        return button;
    }

    /// <summary>
    /// The on-screen joystick: a see-through touch area (anchored box), a ring base and a knob. The
    /// base rests at the area's centre and follows the pointer while it is dragged.
    /// </summary>
    public static Joystick Joystick(SceneObject parent, string name, Vector2 areaAnchorMin, Vector2 areaAnchorMax, float baseSize, Picture? basePicture, Picture? knobPicture)
    {
        var area = NewRect(name, areaAnchorMin, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        area.AnchorMin = areaAnchorMin;
        area.AnchorMax = areaAnchorMax;
        area.SizeDelta = Vector2.Zero;
        var areaImage = area.SceneObject.AddComponent<UiImage>();
        areaImage.Color = Color.Clear;

        var background = NewRect("Background", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(baseSize));
        background.SceneObject.AddComponent<UiImage>().Picture = basePicture;
        background.SceneObject.GetComponent<UiImage>()!.Color = new Color(1f, 1f, 1f, 0.8f);
        background.SceneObject.GetComponent<UiImage>()!.RaycastTarget = false;
        background.SceneObject.SetParent(area.SceneObject, keepWorldPose: false);

        var handle = NewRect("Handle", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(baseSize * 0.42f));
        var knob = handle.SceneObject.AddComponent<UiImage>();
        knob.Picture = knobPicture;
        knob.RaycastTarget = false;
        handle.SceneObject.SetParent(background.SceneObject, keepWorldPose: false);

        var joystick = area.SceneObject.AddComponent<Joystick>();
        joystick.Background = background;
        joystick.Handle = handle;
        Attach(parent, area);
        return joystick;
    }

    private static UiRect NewRect(string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name);
        var rect = o.AddComponent<UiRect>();
        rect.SetAnchor(anchor, pivot, position, size);
        return rect;
    }

    private static T Attach<T>(SceneObject parent, T widget) where T : Component
    {
        ArgumentNullException.ThrowIfNull(parent);
        if (parent.Scene is { } scene)
        {
            scene.Add(widget.SceneObject, parent);
        }
        else
        {
            widget.SceneObject.SetParent(parent, keepWorldPose: false);
        }

        return widget;
    }
}
