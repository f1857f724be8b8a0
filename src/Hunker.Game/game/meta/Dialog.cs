using Hunker.Engine.Objects;
using Hunker.Engine.UI;
using Hunker.Game.Core;

namespace Hunker.Game.Meta;

/// <summary>
/// A modal confirmation with a yes and a no button. A caller passes the title, the message and what to do
/// on each answer; the dialog shows itself, runs the chosen action and hides itself.
/// </summary>
public sealed class Dialog : Component
{
    /// <summary>The live dialog of the scene.</summary>
    public static Dialog? Instance;

    /// <summary>The panel that is shown and hidden; starts hidden.</summary>
    public SceneObject dialogParent = null!;

    /// <summary>Confirms.</summary>
    public Button yesButton = null!;

    /// <summary>Declines.</summary>
    public Button noButton = null!;

    /// <summary>The title.</summary>
    public Label titleLabel = null!;

    /// <summary>The message body.</summary>
    public Label messageLabel = null!;

    /// <summary>Run when yes is pressed; kept until the next <see cref="ShowDialog"/>.</summary>
    public Action? yesCbk;

    /// <summary>Run when no is pressed; kept until the next <see cref="ShowDialog"/>.</summary>
    public Action? noCbk;

    /// <summary>Shows the panel with these texts; either action may be none.</summary>
    public void ShowDialog(string title, string message, Action? yesAction, Action? noAction)
    {
        titleLabel.Text = title;
        messageLabel.Text = message;
        yesCbk = yesAction;
        noCbk = noAction;
        dialogParent.SetActive(true);
    }

    /// <inheritdoc />
    protected override void Awake() => Instances.Claim(ref Instance, this);

    /// <inheritdoc />
    protected override void OnDestroy() => Instances.Release(ref Instance, this);

    /// <inheritdoc />
    protected override void Start()
    {
        // The action runs before the panel hides, so an action that shows the dialog again still ends hidden.
        yesButton.onClick.AddListener(() =>
        {
            yesCbk?.Invoke();
            Close();
        });
        noButton.onClick.AddListener(() =>
        {
            noCbk?.Invoke();
            Close();
        });
    }

    private void Close() => dialogParent.SetActive(false);
}
