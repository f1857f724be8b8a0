using Hunker.Engine.Objects;

namespace Hunker.Engine.UI;

/// <summary>What the parts of the user interface ask of a scene object: its canvas, its rectangle, whether it is shown.</summary>
internal static class UiObjects
{
    /// <summary>The outermost canvas on <paramref name="obj"/> or an ancestor, or null.</summary>
    public static Canvas? RootCanvasOf(SceneObject obj)
    {
        Canvas? root = null;
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t.Owner.GetComponent<Canvas>() is { } canvas)
            {
                root = canvas;
            }
        }

        return root;
    }

    /// <summary>The rect transform of <paramref name="obj"/>, added when it has none.</summary>
    public static RectTransform RectOf(SceneObject obj) =>
        obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();

    /// <summary>The rect transform of a user-interface object (added when missing), or null for any other object.</summary>
    public static RectTransform? RectOfUiObject(SceneObject obj)
    {
        if (obj.GetComponent<RectTransform>() is { } rect)
        {
            return rect;
        }

        return obj.IsAlive && IsUiObject(obj) ? obj.AddComponent<RectTransform>() : null;
    }

    /// <summary>True when the object carries a user-interface component.</summary>
    public static bool IsUiObject(SceneObject obj)
    {
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (!components[i].IsDestroyed && IsUiComponent(components[i]))
            {
                return true;
            }
        }

        return false;
    }

    public static bool IsUiComponent(Component c) =>
        c is RectTransform or Widget or Canvas or Button or Slider or PointerHandler or LayoutGroup;

    /// <summary>True when the object is active and every canvas above it is enabled.</summary>
    public static bool IsShown(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy)
        {
            return false;
        }

        var anyCanvas = false;
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t.Owner.GetComponent<Canvas>() is { } canvas)
            {
                if (!canvas.Enabled)
                {
                    return false;
                }

                anyCanvas = true;
            }
        }

        return anyCanvas;
    }
}
