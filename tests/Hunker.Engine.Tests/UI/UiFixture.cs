using System.Numerics;
using Hunker.Engine.Objects;
using Hunker.Engine.Runtime;
using Hunker.Engine.UI;

namespace Hunker.Engine.Tests.UI;

/// <summary>
/// Builders for UI fixtures. A fresh runtime's window is 1280×720, the default reference resolution, so a
/// screen-space canvas maps one canvas unit to one pixel: canvas (x, y) is window (x, 720 − y).
/// </summary>
internal static class UiFixture
{
    public static GameRuntime NewRuntime() => new(new RuntimeOptions { ThrowOnErrors = true });

    public static Canvas Canvas(GameRuntime rt, string name = "Canvas", int sortOrder = 0)
    {
        var obj = rt.CreateObject(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        obj.AddComponent<RectTransform>();
        return canvas;
    }

    /// <summary>A rect with both anchors and the pivot at <paramref name="anchor"/>.</summary>
    public static RectTransform Rect(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = parent.Runtime.CreateObject(name, parent.Transform).AddComponent<RectTransform>();
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = anchor;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>A rect whose lower-left corner is at (x, y) of its parent, in canvas units.</summary>
    public static RectTransform Box(Component parent, string name, float x, float y, float w, float h) =>
        Rect(parent, name, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));

    public static Image ImageBox(Component parent, string name, float x, float y, float w, float h) =>
        Box(parent, name, x, y, w, h).Owner.AddComponent<Image>();

    public static Button ButtonBox(Component parent, string name, float x, float y, float w, float h, List<string>? clicks = null)
    {
        var image = ImageBox(parent, name, x, y, w, h);
        var button = image.Owner.AddComponent<Button>();
        if (clicks is not null)
        {
            button.onClick.AddListener(() => clicks.Add(name));
        }

        return button;
    }

    public static PointerHandler HandlerBox(Component parent, string name, float x, float y, float w, float h, List<string> log)
    {
        var handler = ImageBox(parent, name, x, y, w, h).Owner.AddComponent<PointerHandler>();
        handler.PointerDown.AddListener(() => log.Add(name + " down"));
        handler.PointerUp.AddListener(() => log.Add(name + " up"));
        return handler;
    }

    /// <summary>The window point of canvas point (x, y) on a canvas scaled 1:1.</summary>
    public static Vector2 At(float x, float y) => new(x, 720f - y);

    public static void Tap(this UiSystem ui, Vector2 at)
    {
        ui.PointerDown(at);
        ui.PointerUp(at);
    }
}
