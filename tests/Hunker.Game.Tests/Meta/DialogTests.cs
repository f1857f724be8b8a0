/*
 * Checks the yes/no dialog and the one-button message dialog on a canvas in a small scene of their
 * own. The constructor loads that scene and steps two frames, after which both are reached through
 * their static instances. Tests show a dialog, press its buttons by name through the UI and look
 * at whether its parent object is still active. The order of action and hiding matters in several
 * of them: the action runs first, then the panel hides.
 */
using Hunker.Engine.Runtime;
using Hunker.Engine.Scenes;
using Hunker.Game.Meta;
using Hunker.Game.Scenes.Assembly;

namespace Hunker.Game.Tests.Meta;

public sealed class DialogTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test has its own runtime,
    /// built here and released in Dispose.
    /// </summary>
    private readonly GameRuntime _runtime = new(new RuntimeOptions { ThrowOnErrors = true });

    public DialogTests()
    {
        _runtime.Scenes.SetBuildList(
        [
            new SceneDefinition("Dialogs", _ =>
            {
                var canvas = UiKit.Canvas(_runtime, "Canvas");
                DialogTemplates.AddDialog(canvas);
                DialogTemplates.AddMessageDialog(canvas);
            }),
        ]);
        // The scene is built through the build list entry above. The frames stepped after the load
        // let it take effect before a test asks for either instance.
        _runtime.Scenes.LoadScene(0);
        Frames(2);
    }

    public void Dispose() => _runtime.Dispose();

    private static Dialog Dialog => Game.Meta.Dialog.Instance!;

    private static MessageDialog Message => MessageDialog.Instance!;

    [Fact]
    public void Both_panels_start_hidden_and_without_actions_a_press_just_hides()
    {
        Assert.False(Dialog.dialogParent.ActiveSelf);
        Assert.False(Message.dialogParent.ActiveSelf);

        // Null is accepted for both actions; the press then has nothing to run and only hides the
        // panel.
        Dialog.ShowDialog("Exit Game", "Are you sure you want to exit game?", null, null);
        Assert.True(_runtime.UI.Click("Dialog No Button"));
        Assert.False(Dialog.dialogParent.ActiveSelf);

        Dialog.ShowDialog("Exit Game", "Are you sure you want to exit game?", null, null);
        Assert.True(_runtime.UI.Click("Dialog Yes Button"));
        Assert.False(Dialog.dialogParent.ActiveSelf);
    }

    [Fact]
    public void A_second_show_replaces_the_first_and_one_press_runs_only_its_action_once()
    {
        var log = new List<string>();
        Dialog.ShowDialog("First", "one", () => log.Add("yes 1"), () => log.Add("no 1"));
        Dialog.ShowDialog("Second", "two", () => log.Add("yes 2"), () => log.Add("no 2"));

        Assert.Equal("Second", Dialog.titleLabel.Text);
        Assert.Equal("two", Dialog.messageLabel.Text);
        Assert.True(_runtime.UI.Click("Dialog Yes Button"));

        Assert.Equal(["yes 2"], log);
        Assert.False(Dialog.dialogParent.ActiveSelf);

        // Hidden: the button cannot be pressed again.
        Assert.False(_runtime.UI.Click("Dialog Yes Button"));
        Assert.Equal(["yes 2"], log);
    }

    [Fact]
    public void A_yes_action_that_shows_the_dialog_again_leaves_it_hidden()
    {
        // The inner show happens while the outer press is still being handled. Its texts stay, but
        // the hide that follows the action closes the panel again, so a yes action cannot chain to
        // a second question in the same dialog.
        Dialog.ShowDialog("Outer", "first", () => Dialog.ShowDialog("Inner", "second", null, null), null);

        Assert.True(_runtime.UI.Click("Dialog Yes Button"));

        Assert.False(Dialog.dialogParent.ActiveSelf);
        Assert.Equal("Inner", Dialog.titleLabel.Text);
    }

    [Fact]
    public void The_message_dialog_runs_its_action_before_it_hides()
    {
        var shownDuringAction = false;
        // The action records whether the panel is still active at the moment it runs; true here
        // and inactive afterwards fixes the order.
        Message.ShowDialog("Ads Unavaialable", "Sorry, Ads are not available right now.", () => shownDuringAction = Message.dialogParent.ActiveSelf);

        Assert.True(_runtime.UI.Click("Message OK Button"));

        Assert.True(shownDuringAction);
        Assert.False(Message.dialogParent.ActiveSelf);
    }

    [Fact]
    public void The_backdrop_keeps_presses_away_from_what_lies_behind_the_dialog()
    {
        Dialog.ShowDialog("Exit Game", "Are you sure?", null, null);
        // Centred across the width, but with y at 20 rather than half the height, so the point
        // lies well off the middle of the screen.
        var centre = new System.Numerics.Vector2(_runtime.UI.ScreenWidth / 2f, 20f);

        var hit = _runtime.UI.Raycast(centre);

        Assert.NotNull(hit);
        // Anything below the dialog's parent may take the hit; what matters is that the ray does
        // not get past it.
        Assert.True(hit.Owner.Transform.IsChildOf(Dialog.dialogParent.Transform));
    }

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            _runtime.Step(1f / 60f);
        }
    }
}
