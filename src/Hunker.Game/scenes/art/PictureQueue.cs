using Hunker.Engine.Rendering.Pictures;
using Hunker.Engine.Runtime;
using Hunker.Engine.UI;

namespace Hunker.Game.Scenes.Art;

/// <summary>
/// Pictures drawn one after another on the thread pool with one <see cref="PictureRenderer"/> (which spreads each
/// picture over the processor's cores): each added model starts as soon as the one before it is done, and its
/// deferred sprite is ready then. A picture that fails holds its failure for whoever reads its pixels; the next
/// still gets drawn.
/// </summary>
internal sealed class PictureQueue
{
    private readonly PictureRenderer _renderer = new();
    private Task _last = Task.CompletedTask;

    /// <summary>Queues <paramref name="model"/> and returns its sprite, named <paramref name="name"/>, of the options' size.</summary>
    public Sprite Add(string name, PictureModel model, PictureOptions options)
    {
        var renderer = _renderer;
        var pixels = BackgroundWork.Track(_last.ContinueWith(_ => renderer.RenderPixels(model, options), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default));
        _last = pixels;
        return Sprite.Deferred(name, options.Width, options.Height, pixels);
    }
}
