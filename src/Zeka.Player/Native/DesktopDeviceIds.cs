using System.Security.Cryptography;
using System.Text;

namespace Zeka.Player.Native;

/// <summary>
/// Identifiers that a phone keeps for its owner, made stable per desktop user: the same machine and
/// account always get the same advertising id, tourist id and attribution id. They are hashes, so
/// they reveal neither the machine nor the user name.
/// </summary>
internal static class DesktopDeviceIds
{
    private static readonly Lazy<byte[]> s_Seed = new(() =>
        SHA256.HashData(Encoding.UTF8.GetBytes("zeka-desktop-device\n" + Environment.MachineName + "\n" + Environment.UserName)));

    /// <summary>An advertising id in the usual 8-4-4-4-12 form.</summary>
    public static string AdvertisingId => new Guid(Derive("gaid").AsSpan(0, 16)).ToString("D");

    public static string TouristId => "tourist-" + Convert.ToHexStringLower(Derive("tourist").AsSpan(0, 8));

    /// <summary>A thirteen-digit attribution id followed by a dash and four more digits.</summary>
    public static string AttributionId
    {
        get
        {
            byte[] bytes = Derive("attribution");
            ulong value = BitConverter.ToUInt64(bytes, 0);
            return (1_000_000_000_000UL + (value % 9_000_000_000_000UL)) + "-" + (1000 + (bytes[8] * 256 + bytes[9]) % 9000);
        }
    }

    /// <summary>The account id of a login channel for this device.</summary>
    public static string AccountId(string channel) => channel + "-" + Convert.ToHexStringLower(Derive("account:" + channel).AsSpan(0, 8));

    private static byte[] Derive(string purpose) =>
        HMACSHA256.HashData(s_Seed.Value, Encoding.UTF8.GetBytes(purpose));
}
