using Hunker.Engine.Objects;
using Hunker.Engine.UI;

namespace Hunker.Game.Services;

/// <summary>
/// The widgets of a privacy panel template that the spawner styles from the services' look when it spawns the
/// panel. Every template has all of them except the close button, which only the menu panels carry.
/// </summary>
public sealed class OVPrivacyDialogData : Component
{
    /// <summary>The panel's card.</summary>
    public Image Background = null!;

    /// <summary>The accept (or save) button.</summary>
    public Image AcceptButton = null!;

    /// <summary>The accept button's caption.</summary>
    public Label AcceptButtonText = null!;

    /// <summary>The caption of the button that opens the privacy-policy page.</summary>
    public Label LinkButtonText = null!;

    /// <summary>The title.</summary>
    public Label TitleText = null!;

    /// <summary>The body text.</summary>
    public Label BodyText = null!;

    /// <summary>The close button; none on the first-run panels.</summary>
    public Image? CloseButton;
}
