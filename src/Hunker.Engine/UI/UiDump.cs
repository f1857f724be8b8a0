/*
 * Serialises the live scene hierarchy as one JSON array, the active scene's roots first and then
 * the persistent scene's. WriteObjectOrChildren decides whether an object gets an entry;
 * WriteObject writes the entry and sends the children back through the same decision, so the two
 * recurse depth first. The focused object is looked up once and handed down the walk.
 * UiSystem.WriteDump runs the layout and refreshes the focus beforehand, so rectangles and the
 * focus mark are current.
 */
using System.Text.Json;
using Hunker.Engine.Objects;
using Hunker.Engine.Runtime;

namespace Hunker.Engine.UI;

/// <summary>
/// Writes the widget tree for <see cref="UiSystem.WriteDump"/>. Objects without user interface are left out but
/// their user-interface descendants are not: they are listed where the nearest listed ancestor's children are.
/// </summary>
internal static class UiDump
{
    public static void Write(GameRuntime runtime, Utf8JsonWriter writer)
    {
        var focused = runtime.UI.Focus.Current?.Owner;
        writer.WriteStartArray();
        WriteRoots(runtime.Scenes.ActiveScene.Roots, writer, focused);
        WriteRoots(runtime.Scenes.PersistentScene.Roots, writer, focused);
        writer.WriteEndArray();
    }

    private static void WriteRoots(IReadOnlyList<SceneObject> roots, Utf8JsonWriter writer, SceneObject? focused)
    {
        foreach (var root in roots)
        {
            WriteObjectOrChildren(root, writer, focused);
        }
    }

    private static void WriteObjectOrChildren(SceneObject obj, Utf8JsonWriter writer, SceneObject? focused)
    {
        // A dead object drops out with its whole subtree, while an inactive one is still written,
        // with "active" false.
        if (!obj.IsAlive)
        {
            return;
        }

        if (UiSystem.IsUiObject(obj))
        {
            WriteObject(obj, writer, focused);
            return;
        }

        // No array is opened here, so with canvas > plain object > label, the label lands directly
        // in the canvas's "children".
        WriteChildren(obj, writer, focused);
    }

    private static void WriteChildren(SceneObject obj, Utf8JsonWriter writer, SceneObject? focused)
    {
        for (var i = 0; i < obj.ChildCount; i++)
        {
            WriteObjectOrChildren(obj.GetChild(i), writer, focused);
        }
    }

    private static void WriteObject(SceneObject obj, Utf8JsonWriter writer, SceneObject? focused)
    {
        writer.WriteStartObject();
        writer.WriteString("name", obj.Name);

        writer.WriteStartArray("types");
        var enabled = true;
        Button? button = null;
        Slider? slider = null;
        Label? label = null;
        foreach (var c in obj.Components)
        {
            if (!c.IsAlive || !UiSystem.IsUiComponent(c))
            {
                continue;
            }

            // One disabled component makes the whole object report false: an enabled Label beside
            // a disabled Button gives false. The rect transform counts here too, though it is left
            // out of "types".
            enabled &= c.Enabled;
            button ??= c as Button;
            slider ??= c as Slider;
            label ??= c as Label;
            if (c is not RectTransform)
            {
                writer.WriteStringValue(c.GetType().Name);
            }
        }

        writer.WriteEndArray();
        writer.WriteBoolean("active", obj.ActiveInHierarchy);
        writer.WriteBoolean("shown", UiSystem.IsShown(obj));
        writer.WriteBoolean("enabled", enabled);
        if (button is not null || slider is not null)
        {
            // The fallback depends on the button being absent, not on its value: a
            // non-interactable button yields false even beside an interactable slider.
            writer.WriteBoolean("interactable", button?.Interactable ?? slider!.Interactable);
        }
        else
        {
            writer.WriteNull("interactable");
        }

        if (label is not null)
        {
            writer.WriteString("text", label.Text);
        }
        else
        {
            writer.WriteNull("text");
        }

        if (slider is not null)
        {
            writer.WriteNumber("value", slider.Value);
        }

        // Only the control with the keyboard focus carries the mark.
        if (obj == focused)
        {
            writer.WriteBoolean("focused", true);
        }

        // RectOf may add a missing rect transform, so it runs only after the loop over the
        // components has ended.
        var rect = UiSystem.RectOf(obj).ScreenRect;
        writer.WriteStartArray("rect");
        writer.WriteNumberValue(Math.Round(rect.X, 2));
        writer.WriteNumberValue(Math.Round(rect.Y, 2));
        writer.WriteNumberValue(Math.Round(rect.Width, 2));
        writer.WriteNumberValue(Math.Round(rect.Height, 2));
        writer.WriteEndArray();

        writer.WriteStartArray("children");
        WriteChildren(obj, writer, focused);
        writer.WriteEndArray();
        writer.WriteEndObject();
    }
}
