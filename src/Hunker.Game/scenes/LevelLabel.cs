using System.Globalization;
using Hunker.Engine.Objects;
using Hunker.Engine.UI;
using Hunker.Game.Flow;

namespace Hunker.Game.Scenes;

/// <summary>Shows "Level N" for the live level; the text is rebuilt only when the level changes.</summary>
public sealed class LevelLabel : Component
{
    /// <summary>The levels manager whose live level is shown.</summary>
    public LevelsManager manager = null!;

    private Label? _label;
    private int _shown = -1;

    /// <inheritdoc />
    protected override void Awake() => _label = Owner.GetComponent<Label>();

    /// <inheritdoc />
    protected override void Update()
    {
        if (_label is null || manager is not { IsAlive: true } || manager.CurrentIndex == _shown)
        {
            return;
        }

        _shown = manager.CurrentIndex;
        _label.Text = string.Create(CultureInfo.InvariantCulture, $"Level {_shown + 1}");
    }
}
