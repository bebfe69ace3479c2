/*
 * Tests the default values of CDeploymentSettings and the checks in its property setters. The
 * defaults are taken apart with Uri, so scheme, host, path and query are compared separately.
 * Refused values come from BadValues as pairs of property name and value, and one test sets them
 * through reflection, which lets a single body cover properties of the same kind of rule.
 */
using Zeka.Host.Core;

namespace Zeka.Host.Tests.Core;

public sealed class CDeploymentSettingsTests
{
    [Fact]
    public void DefaultsAreReservedHostsWithTheServicePaths()
    {
        var settings = new CDeploymentSettings();

        var update = new Uri(settings.UpdateUrl);
        Assert.Equal("https", update.Scheme);
        // The .example ending is reserved and never belongs to a real site, so an unconfigured
        // build cannot call a live server by accident.
        Assert.EndsWith(".example", update.Host, StringComparison.Ordinal);
        Assert.Equal("/zeka/zeka_online_hotupdate2/update_control.txt", update.AbsolutePath);

        var game = new Uri(settings.GameServerUrl);
        Assert.Equal("https", game.Scheme);
        Assert.EndsWith(".example", game.Host, StringComparison.Ordinal);
        Assert.Equal("/", game.AbsolutePath);

        var parameters = new Uri(settings.DynamicParamUrl);
        Assert.Equal("https", parameters.Scheme);
        Assert.EndsWith(".example", parameters.Host, StringComparison.Ordinal);
        Assert.Equal("/ServerLink/server/getUrl4codeAndType", parameters.AbsolutePath);
        // AbsolutePath leaves the query out, so the query needs its own check: a lower-case code
        // in groups of 8-4-4-4-12 hex digits, followed by the fixed type.
        Assert.Matches("^\\?code=[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}&type=all$", parameters.Query);

        Assert.Equal("MaLoPeQu", settings.ScriptKey);
    }

    [Fact]
    public void AppCodeGoesIntoTheLaunchParameterQuery()
    {
        var settings = new CDeploymentSettings
        {
            ParamsServiceUrl = "http://127.0.0.1:8082/ServerLink/server/getUrl4codeAndType",
            AppCode = "0A1B2C3D-4E5F-6071-8293-A4B5C6D7E8F9",
        };

        // The upper-case code must come out exactly as it was set, without a change of case.
        Assert.Equal(
            "http://127.0.0.1:8082/ServerLink/server/getUrl4codeAndType?code=0A1B2C3D-4E5F-6071-8293-A4B5C6D7E8F9&type=all",
            settings.DynamicParamUrl);
    }

    /// <summary>
    /// Values that must be refused. The key with "ü" has eight characters but takes nine bytes in
    /// UTF-8. The codes fail on shape, on a final "z" that is not a hex digit, and on extra query
    /// text. The last address already has a query, which would collide with the one DynamicParamUrl
    /// appends.
    /// </summary>
    public static TheoryData<string, string?> BadValues => new()
    {
        { nameof(CDeploymentSettings.ScriptKey), "short" },
        { nameof(CDeploymentSettings.ScriptKey), "MaLoPeQuX" },
        { nameof(CDeploymentSettings.ScriptKey), "MaLoPeQü" },
        { nameof(CDeploymentSettings.ScriptKey), null },
        { nameof(CDeploymentSettings.AppCode), "not-a-code" },
        { nameof(CDeploymentSettings.AppCode), "0a1b2c3d-4e5f-6071-8293-a4b5c6d7e8fz" },
        { nameof(CDeploymentSettings.AppCode), "0a1b2c3d-4e5f-6071-8293-a4b5c6d7e8f9&type=x" },
        { nameof(CDeploymentSettings.UpdateUrl), "" },
        { nameof(CDeploymentSettings.UpdateUrl), "update_control.txt" },
        { nameof(CDeploymentSettings.UpdateUrl), "file:///etc/passwd" },
        { nameof(CDeploymentSettings.GameServerUrl), "ftp://127.0.0.1/" },
        { nameof(CDeploymentSettings.ParamsServiceUrl), "http://127.0.0.1/params?code=x" },
    };

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void TheGameServerReplyLimitIsThirtyTwoMegabytesAndAtLeastOneByte(long value)
    {
        var settings = new CDeploymentSettings();
        Assert.Equal(32L * 1024 * 1024, settings.GameServerMaxReplyBytes);

        // ThrowsAny also accepts subclasses such as ArgumentOutOfRangeException. The limit must
        // still be 33554432 after the refusal, and 1 is the lowest value taken.
        Assert.ThrowsAny<ArgumentException>(() => settings.GameServerMaxReplyBytes = value);
        Assert.Equal(32L * 1024 * 1024, settings.GameServerMaxReplyBytes);
        settings.GameServerMaxReplyBytes = 1;
        Assert.Equal(1, settings.GameServerMaxReplyBytes);
    }

    [Theory]
    [MemberData(nameof(BadValues))]
    public void BadValuesAreRefusedAndTheOldValueKept(string property, string? value)
    {
        var settings = new CDeploymentSettings();
        System.Reflection.PropertyInfo info = typeof(CDeploymentSettings).GetProperty(property)!;
        object? before = info.GetValue(settings);

        // Reflection wraps whatever a setter throws, so the real error is the inner exception.
        var error = Assert.Throws<System.Reflection.TargetInvocationException>(() => info.SetValue(settings, value));

        // IsType wants the exact class, so a null key must raise ArgumentException itself and not
        // ArgumentNullException.
        Assert.IsType<ArgumentException>(error.InnerException);
        Assert.Equal(before, info.GetValue(settings));
        if (property == nameof(CDeploymentSettings.ScriptKey) && !string.IsNullOrEmpty(value))
        {
            // The key is a secret: an error never repeats it.
            Assert.DoesNotContain(value, error.InnerException!.Message, StringComparison.Ordinal);
        }
    }
}
