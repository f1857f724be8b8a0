using System.Text.Json;
using Hunker.Engine.Runtime;
using Hunker.Game.Core;

namespace Hunker.Hosting;

/// <summary>
/// What the window must know before it is made, read from the stored preferences ahead of the runtime that loads
/// them in full: whether to multisample. Nothing stored, or anything unreadable, leaves the choice to the window
/// (off under a software rasteriser, on otherwise); the runtime's own load reports a damaged file.
/// </summary>
internal static class StoredWindowChoice
{
    /// <summary>What the preferences in <paramref name="dataDir"/> store as "Multisampling" (0 off, anything else on); null when nothing is.</summary>
    public static bool? Multisampling(string dataDir)
    {
        try
        {
            var path = Path.Combine(dataDir, GameRuntime.PreferencesFileName);
            if (!File.Exists(path))
            {
                return null;
            }

            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
            return document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty("ints", out var ints)
                && ints.ValueKind == JsonValueKind.Object
                && ints.TryGetProperty(PrefKeys.Multisampling, out var value)
                && value.TryGetInt32(out var number)
                ? number != 0
                : null;
        }
#pragma warning disable CA1031 // A file that cannot be read here is the runtime's to report; the window takes the default.
        catch (Exception)
#pragma warning restore CA1031
        {
            return null;
        }
    }
}
