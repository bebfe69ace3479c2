using System.Text.RegularExpressions;
using Zeka.Engine.Assets;
using Zeka.Engine.Platform;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;
using Zeka.Formats;

namespace Zeka.Host.Render;

/// <summary>
/// Pictures the player made (a painting kept as an avatar), saved as PNG files in "pictures" of the
/// persistent folder under a plain name that scripts choose, so that no name can reach another folder.
/// </summary>
public static partial class CPictureStore
{
    public const string FolderName = "pictures";

    public static string FolderPath => World.Current.App.PersistentPath + "/" + FolderName;

    /// <summary>Whether <paramref name="name"/> can name a picture: 1 to 64 letters, digits, "_" or "-".</summary>
    public static bool IsValidName(string? name) => name is not null && PictureName().IsMatch(name);

    /// <summary>Writes <paramref name="picture"/> as NAME.png, whole or not at all; false (logged) for a bad name or a failed write.</summary>
    public static bool Save(string? name, Texture2D? picture)
    {
        if (!CheckName(name) || picture is null)
        {
            return false;
        }

        try
        {
            AtomicFile.WriteAllBytes(PathOf(name!), PngEncoder.Encode(picture));
            EngineLog.Info($"Picture saved: {name}");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Picture {name} not saved: {ex.Message}");
            return false;
        }
    }

    /// <summary>The picture NAME as a readable texture, or null when there is none or it cannot be read (logged).</summary>
    public static Texture2D? Load(string? name)
    {
        if (!CheckName(name) || !File.Exists(PathOf(name!)))
        {
            return null;
        }

        try
        {
            Texture2D texture = World.Current.Bundles.ImageDecoder.Decode(File.ReadAllBytes(PathOf(name!)));
            texture.Name = name!;
            return texture;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            EngineLog.Error($"Picture {name} not read: {ex.Message}");
            return null;
        }
    }

    public static bool Exists(string? name) => IsValidName(name) && File.Exists(PathOf(name!));

    /// <summary>Like <see cref="IsValidName"/>, with an error line for a name that cannot be used.</summary>
    public static bool CheckName(string? name)
    {
        if (IsValidName(name))
        {
            return true;
        }

        EngineLog.Error($"\"{name}\" cannot name a picture: use 1 to 64 letters, digits, \"_\" or \"-\".");
        return false;
    }

    private static string PathOf(string name) => FolderPath + "/" + name + ".png";

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$", RegexOptions.CultureInvariant)]
    private static partial Regex PictureName();
}
