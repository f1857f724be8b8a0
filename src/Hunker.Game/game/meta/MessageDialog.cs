using Hunker.Engine.Objects;
using Hunker.Engine.UI;
using Hunker.Game.Core;

namespace Hunker.Game.Meta;

/// <summary>A modal notice with a single ok button; runs its action when ok is pressed, then hides itself.</summary>
public sealed class MessageDialog : Component
{
    /// <summary>The live message dialog of the scene.</summary>
    public static MessageDialog? Instance;

    /// <summary>The panel that is shown and hidden; starts hidden.</summary>
    public SceneObject dialogParent = null!;

    /// <summary>Acknowledges.</summary>
    public Button okButton = null!;

    /// <summary>The title.</summary>
    public Label titleLabel = null!;

    /// <summary>The message body.</summary>
    public Label messageLabel = null!;

    /// <summary>Run when ok is pressed; kept until the next <see cref="ShowDialog"/>.</summary>
    public Action? okCbk;

    /// <summary>Shows the panel with these texts; the action may be none.</summary>
    public void ShowDialog(string title, string message, Action? okAction)
    {
        titleLabel.Text = title;
        messageLabel.Text = message;
        okCbk = okAction;
        dialogParent.SetActive(true);
    }

    /// <inheritdoc />
    protected override void Awake() => Instances.Claim(ref Instance, this);

    /// <inheritdoc />
    protected override void OnDestroy() => Instances.Release(ref Instance, this);

    /// <inheritdoc />
    protected override void Start()
    {
        okButton.onClick.AddListener(() =>
        {
            okCbk?.Invoke();
            Close();
        });
    }

    private void Close() => dialogParent.SetActive(false);
}
