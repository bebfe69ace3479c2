using System.Security.Cryptography;
using System.Text;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Engine.UI.EventSystems;
using Zeka.Formats;

namespace Zeka.Host.Core;

/// <summary>
/// Small services for the host and the scripts: hashing, DES in hex text, text encodings,
/// whole-file reading and writing, reachability, platform and language. Texts are converted
/// as UTF-16 little-endian without a byte-order mark unless a member says UTF-8. Failures of
/// the underlying operation reach the caller as exceptions.
/// </summary>
public static partial class CUtility
{
    /// <summary>Platform code of the desktop player and the editor.</summary>
    public const int PlatformDesktop = 0;

    /// <summary>Platform code of the iPhone build.</summary>
    public const int PlatformIPhone = 1;

    /// <summary>Platform code of the Android build.</summary>
    public const int PlatformAndroid = 2;

    private static readonly Encoding s_Utf16 = new UnicodeEncoding(bigEndian: false, byteOrderMark: false);

    /// <summary>MD5 of the UTF-8 bytes of <paramref name="source"/>, as 32 lower-case hex digits.</summary>
    public static string Md5(string source)
    {
        ArgumentNullException.ThrowIfNull(source);
        return Md5Digest.OfText(source);
    }

    /// <summary>MD5 of the file's bytes, as 32 lower-case hex digits.</summary>
    /// <exception cref="IOException">Any failure, with the message "md5file() fail, error:" and the cause's message.</exception>
    public static string Md5file(string file)
    {
        try
        {
            return Md5Digest.OfFile(file);
        }
        catch (Exception e)
        {
            throw new IOException("md5file() fail, error:" + e.Message, e);
        }
    }

    /// <summary>Size of the file in bytes; a missing file raises <see cref="FileNotFoundException"/>.</summary>
    public static long LenOfFile(string file) => new FileInfo(file).Length;

    /// <summary>DES (CBC, PKCS#7, key and IV the UTF-8 bytes of <paramref name="sKey"/>) as upper-case hex.</summary>
    public static string DesEncrypt(byte[] byteArray, string sKey)
    {
        ArgumentNullException.ThrowIfNull(byteArray);
        return DesHexCodec.Encrypt(byteArray, sKey);
    }

    /// <summary>
    /// The inverse of <see cref="DesEncrypt"/>: hex of either case, a last unpaired character ignored.
    /// A non-hex pair raises <see cref="FormatException"/>, bad padding <see cref="CryptographicException"/>.
    /// </summary>
    public static byte[] DesDecrypt(string stringToDecrypt, string sKey)
    {
        ArgumentNullException.ThrowIfNull(stringToDecrypt);
        return DesHexCodec.Decrypt(stringToDecrypt, sKey);
    }

    /// <summary>The UTF-16 bytes of <paramref name="str"/>.</summary>
    public static byte[] String2Bytes(string str) => s_Utf16.GetBytes(str);

    /// <summary>The bytes decoded as UTF-16.</summary>
    public static string Bytes2String(byte[] bytes) => s_Utf16.GetString(bytes);

    /// <summary>The UTF-16 bytes of <paramref name="str"/>, each as eight binary digits, most significant first.</summary>
    public static string String2Binary(string str)
    {
        byte[] bytes = String2Bytes(str);
        var builder = new StringBuilder(bytes.Length * 8);
        foreach (byte b in bytes)
        {
            builder.Append(Convert.ToString(b, 2).PadLeft(8, '0'));
        }

        return builder.ToString();
    }

    /// <summary>Standard Base64, with padding, of the UTF-16 bytes of <paramref name="str"/>.</summary>
    public static string String2Base64(string str) => Convert.ToBase64String(String2Bytes(str));

    /// <summary>Base64-decodes <paramref name="str"/> and decodes the bytes as UTF-16.</summary>
    public static string Base642String(string str) => Bytes2String(Convert.FromBase64String(str));

    /// <summary>
    /// Creates <paramref name="folderPath"/> with its parents if needed and writes the UTF-16 bytes of
    /// <paramref name="content"/> to folderPath + "/" + fileName, replacing any file there.
    /// <paramref name="fileName"/> must be a plain file name, so a name taken from outside data
    /// cannot place the file elsewhere.
    /// </summary>
    public static void SaveFile(string content, string folderPath, string fileName)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentException.ThrowIfNullOrEmpty(folderPath);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        if (fileName is "." or ".." || fileName.IndexOfAny(['/', '\\']) >= 0 || Path.IsPathRooted(fileName))
        {
            throw new ArgumentException($"SaveFile: \"{fileName}\" is not a plain file name.", nameof(fileName));
        }

        Directory.CreateDirectory(folderPath);
        File.WriteAllBytes(folderPath + "/" + fileName, String2Bytes(content));
    }

    /// <summary>The whole file decoded as UTF-16; the empty string when no file exists at the path.</summary>
    public static string ReadFile(string filePath)
    {
        if (!File.Exists(filePath))
        {
            return string.Empty;
        }

        return Bytes2String(File.ReadAllBytes(filePath));
    }

    /// <summary>
    /// Whether the first touch is over a UI element of the current event system; with <paramref name="go"/>
    /// given, whether in addition <paramref name="go"/> is the selected object (not the object hit).
    /// The mouse is touch 0 while held and pointer 0 of the event system, so this works on the desktop.
    /// Without a touch or an event system nothing is over the UI.
    /// </summary>
    public static bool IsTouchOnUI(SceneObject? go)
    {
        World world = World.Current;
        EventSystem? events = EventSystem.CurrentOf(world);
        if (events is null || world.Input.TouchCount == 0)
        {
            return false;
        }

        if (!events.IsPointerOverUI(world.Input.GetTouch(0).FingerId))
        {
            return false;
        }

        return go == null || events.CurrentSelectedObject == go;
    }

    /// <summary>False when the engine reports the internet as not reachable, true by mobile data or local network.</summary>
    public static bool NetAvailable =>
        World.Current.App.InternetReachability != NetworkReachability.NotReachable;

    /// <summary>
    /// The data version: the whole text of version.txt in the data root, as stored (not trimmed).
    /// A missing file raises the file system's error.
    /// </summary>
    public static string GetLocalVersion() => File.ReadAllText(CAppConst.AssetBundleRootPath + "version.txt");

    /// <summary>
    /// The platform code of the build, from the engine's platform id: <see cref="PlatformAndroid"/> (2)
    /// on Android, <see cref="PlatformIPhone"/> (1) on iPhone, <see cref="PlatformDesktop"/> (0) on the
    /// desktop, in the editor and anywhere else.
    /// </summary>
    public static int GetPlatform() => World.Current.App.PlatformId switch
    {
        ApplicationInfo.PlatformAndroid => PlatformAndroid,
        ApplicationInfo.PlatformIPhone => PlatformIPhone,
        _ => PlatformDesktop,
    };

    /// <summary>The device's system language as the engine numbers its languages (<see cref="SystemLanguages"/>).</summary>
    public static int GetSystemLanguage() => World.Current.App.SystemLanguage;
}
