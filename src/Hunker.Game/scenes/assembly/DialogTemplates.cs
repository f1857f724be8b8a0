using System.Numerics;
using Hunker.Engine.Objects;
using Hunker.Engine.UI;
using Hunker.Game.Meta;

namespace Hunker.Game.Scenes.Assembly;

/// <summary>
/// The two ready-made modal dialogs a scene drops in: each sits on an active object (so it registers as the
/// scene's instance and wires its buttons on its first frame) and its panel starts hidden.
/// </summary>
public static class DialogTemplates
{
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
        dialog.yesButton = UiKit.Button(UiKit.Rect(panel, "Dialog Yes Button", UiAnchors.Bottom, new Vector2(-DialogLayout.AnswerOffset, DialogLayout.ButtonBottom), DialogLayout.AnswerSize), "Yes", UiPalette.Confirm);
        dialog.noButton = UiKit.Button(UiKit.Rect(panel, "Dialog No Button", UiAnchors.Bottom, new Vector2(DialogLayout.AnswerOffset, DialogLayout.ButtonBottom), DialogLayout.AnswerSize), "No", UiPalette.Decline);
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
        dialog.okButton = UiKit.Button(UiKit.Rect(panel, "Message OK Button", UiAnchors.Bottom, new Vector2(0f, DialogLayout.ButtonBottom), DialogLayout.OkSize), "OK", UiPalette.Neutral);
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
        var box = UiKit.Rect(backdrop.Owner.Transform, name + " Box", UiAnchors.Centre, Vector2.Zero, DialogLayout.PanelSize);
        var image = UiKit.Panel(box, UiPalette.Panel, cornerRadius: DialogLayout.PanelCorner);
        image.OutlineColor = UiPalette.PanelEdge;
        image.OutlineWidth = UiMetrics.Rim;
        var titleRect = UiKit.Rect(box.Owner.Transform, name + " Title", UiAnchors.Top, new Vector2(0f, -DialogLayout.TitleTop), DialogLayout.TitleSize);
        var title = UiKit.Text(titleRect, string.Empty, DialogLayout.TitleFont, UiPalette.Title, bold: true);
        var messageRect = UiKit.Rect(box.Owner.Transform, name + " Message", UiAnchors.Centre, new Vector2(0f, DialogLayout.MessageRise), DialogLayout.MessageSize);
        var message = UiKit.Text(messageRect, string.Empty, DialogLayout.MessageFont, UiPalette.Body);
        return (backdrop.Owner, title, message);
    }

    private static void FixPivots(params Button[] buttons)
    {
        foreach (var button in buttons)
        {
            // Anchored at the panel's bottom edge, sitting above it.
            var rect = button.Owner.GetComponent<RectTransform>()!;
            rect.Pivot = UiAnchors.Bottom;
        }
    }
}
