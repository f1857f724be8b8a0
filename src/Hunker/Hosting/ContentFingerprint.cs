using System.Security.Cryptography;
using System.Text;

namespace Hunker.Hosting;

/// <summary>
/// A short hash of every file of the content folder — names and bytes, in name order — that a recording carries,
/// so a replay on other levels, weapons or settings is refused instead of drifting.
/// </summary>
public static class ContentFingerprint
{
    /// <summary>The first 16 hexadecimal digits of the SHA-256 over the content folder's files.</summary>
    public static string Of(string contentRoot)
    {
        ArgumentNullException.ThrowIfNull(contentRoot);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        if (Directory.Exists(contentRoot))
        {
            var files = Directory.GetFiles(contentRoot, "*", SearchOption.AllDirectories)
                .Select(path => (Name: Path.GetRelativePath(contentRoot, path).Replace('\\', '/'), Path: path))
                .OrderBy(file => file.Name, StringComparer.Ordinal);
            foreach (var file in files)
            {
                hash.AppendData(Encoding.UTF8.GetBytes(file.Name + "\0"));
                var bytes = File.ReadAllBytes(file.Path);
                hash.AppendData(BitConverter.GetBytes((long)bytes.Length));
                hash.AppendData(bytes);
            }
        }

        return Convert.ToHexStringLower(hash.GetHashAndReset())[..16];
    }
}
