using System.Numerics;
using Hunker.Engine.Objects;
using Hunker.Engine.UI;
using Hunker.Game.Meta;

namespace Hunker.Game.Scenes;

/// <summary>
/// The two ready-made modal dialogs a scene drops in: each sits on an active object (so it registers as the
/// scene's instance and wires its buttons on its first frame) and its panel starts hidden.
/// </summary>
public static class DialogTemplates
{
    /// <summary>Size of a dialog panel in reference units.</summary>
    public static readonly Vector2 PanelSize = new(620f, 320f);

    /// <summary>Adds the yes/no dialog under <paramref name="canvas"/>.</summary>
    public static Dialog AddDialog(Canvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var host = UiKit.Stretch(canvas.Transform, "Dialog");
        var dialog = host.Owner.AddComponent<Dialog>();
        var (parent, title, message) = Frame(host, "Dialog Panel");
        dialog.dialogParent = parent;
        dialog.titleLabel = title;
        dialog.messageLabel = message;
        var panel = parent.FindChild("Dialog Panel Box")!.Transform;
        dialog.yesButton = UiKit.Button(UiKit.Rect(panel, "Dialog Yes Button", new Vector2(0.5f, 0f), new Vector2(-115f, 28f), new Vector2(200f, 64f)), "Yes", UiPalette.Confirm);
        dialog.noButton = UiKit.Button(UiKit.Rect(panel, "Dialog No Button", new Vector2(0.5f, 0f), new Vector2(115f, 28f), new Vector2(200f, 64f)), "No", UiPalette.Decline);
        FixPivots(dialog.yesButton, dialog.noButton);

        // The safe answer has the focus, and Esc gives it.
        UiKit.Screen(parent, dialog.noButton, dialog.noButton);
        parent.SetActive(false);
        return dialog;
    }

    /// <summary>Adds the message dialog under <paramref name="canvas"/>.</summary>
    public static MessageDialog AddMessageDialog(Canvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var host = UiKit.Stretch(canvas.Transform, "Message Dialog");
        var dialog = host.Owner.AddComponent<MessageDialog>();
        var (parent, title, message) = Frame(host, "Message Panel");
        dialog.dialogParent = parent;
        dialog.titleLabel = title;
        dialog.messageLabel = message;
        var panel = parent.FindChild("Message Panel Box")!.Transform;
        dialog.okButton = UiKit.Button(UiKit.Rect(panel, "Message OK Button", new Vector2(0.5f, 0f), new Vector2(0f, 28f), new Vector2(220f, 64f)), "OK", UiPalette.Neutral);
        FixPivots(dialog.okButton);
        UiKit.Screen(parent, dialog.okButton, dialog.okButton);
        parent.SetActive(false);
        return dialog;
    }

    // The backdrop covers the screen and takes the pointer, so nothing behind a dialog can be pressed.
    private static (SceneObject Parent, Label Title, Label Message) Frame(RectTransform host, string name)
    {
        var backdrop = UiKit.Stretch(host.Owner.Transform, name);
        UiKit.Panel(backdrop, UiPalette.Backdrop, cornerRadius: 0f);
        var box = UiKit.Rect(backdrop.Owner.Transform, name + " Box", new Vector2(0.5f), Vector2.Zero, PanelSize);
        var image = UiKit.Panel(box, UiPalette.Panel, cornerRadius: 22f);
        image.OutlineColor = UiPalette.PanelEdge;
        image.OutlineWidth = 2f;
        var titleRect = UiKit.Rect(box.Owner.Transform, name + " Title", new Vector2(0.5f, 1f), new Vector2(0f, -26f), new Vector2(PanelSize.X - 60f, 52f));
        var title = UiKit.Text(titleRect, string.Empty, 34f, UiPalette.Title, bold: true);
        var messageRect = UiKit.Rect(box.Owner.Transform, name + " Message", new Vector2(0.5f, 0.5f), new Vector2(0f, 18f), new Vector2(PanelSize.X - 80f, 120f));
        var message = UiKit.Text(messageRect, string.Empty, 24f, UiPalette.Body);
        return (backdrop.Owner, title, message);
    }

    private static void FixPivots(params Button[] buttons)
    {
        foreach (var button in buttons)
        {
            // Anchored at the panel's bottom edge, sitting above it.
            var rect = button.Owner.GetComponent<RectTransform>()!;
            rect.Pivot = new Vector2(0.5f, 0f);
        }
    }
}
