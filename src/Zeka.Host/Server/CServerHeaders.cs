using System.Globalization;
using Zeka.Engine.Platform;
using Zeka.Scripting;

namespace Zeka.Host.Server;

/// <summary>
/// Request headers as scripts hand them over: a host dictionary (kept in its order) or a Lua table of
/// names and values (in Lua's traversal order). Entries that are not a text name with a text or number
/// value are left out with a warning; their values are never logged.
/// </summary>
internal static class CServerHeaders
{
    public static Dictionary<string, string>? From(ScriptTable? table)
    {
        if (table is null)
        {
            return null;
        }

        var headers = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (KeyValuePair<object?, object?> pair in table.ToPairs())
        {
            string? value = pair.Value switch
            {
                string text => text,
                long or double or bool => Convert.ToString(pair.Value, CultureInfo.InvariantCulture),
                _ => null,
            };
            if (pair.Key is not string name || value is null)
            {
                EngineLog.Warning("CTavrinServerSDK Error : a header that is not a text name and value was left out: " + (pair.Key as string ?? "(not a text)"));
                continue;
            }

            headers[name] = value;
        }

        return headers;
    }
}
