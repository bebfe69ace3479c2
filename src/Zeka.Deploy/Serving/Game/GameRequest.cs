/*
 * Lets a handler read named texts the same way whether they came in the query or in a JSON body.
 * ReadAsync picks the source by the HTTP method and wraps it in a lookup function; Required calls
 * that function and checks the value. A JSON field of the wrong type is therefore refused only
 * when it is asked for. Refusals are GameRequestExceptions carrying an HTTP status.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;

namespace Zeka.Deploy.Serving.Game;

/// <summary>The fields of a game-server request: its JSON body's texts, or its query's for a GET.</summary>
internal sealed class GameRequest
{
    public const int MaxFieldLength = 128;

    /// <summary>
    /// Gives null for an absent field, and may throw when a JSON field is not a text.
    /// </summary>
    private readonly Func<string, string?> m_Field;

    private GameRequest(Func<string, string?> field)
    {
        m_Field = field;
    }

    public static async Task<GameRequest> ReadAsync(HttpRequest request, CancellationToken cancellationToken)
    {
        if (HttpMethods.IsGet(request.Method))
        {
            IQueryCollection query = request.Query;
            // A name given twice comes back joined by a comma: a=1&a=2 reads as "1,2".
            return new GameRequest(name => query.TryGetValue(name, out var values) ? values.ToString() : null);
        }

        byte[] body = await ReadBoundedAsync(request, cancellationToken).ConfigureAwait(false);
        // An empty body counts as having no fields, so Required names the missing one instead of a
        // JSON error being reported.
        if (body.Length == 0)
        {
            return new GameRequest(_ => null);
        }

        JsonObject fields;
        try
        {
            // An array, a bare value or a literal null parses but is no object, so it ends here
            // too.
            fields = JsonNode.Parse(body) as JsonObject
                ?? throw new GameRequestException(StatusCodes.Status400BadRequest, "the body is not a JSON object");
        }
        catch (JsonException e)
        {
            throw new GameRequestException(StatusCodes.Status400BadRequest, "the body is not JSON: " + e.Message);
        }

        // An absent field and a JSON null both read as null; a number such as 5 is refused, not
        // converted.
        return new GameRequest(name => fields[name] switch
        {
            null => null,
            JsonValue value when value.TryGetValue(out string? text) => text,
            _ => throw new GameRequestException(StatusCodes.Status400BadRequest, $"\"{name}\" must be a text"),
        });
    }

    /// <summary>The field <paramref name="name"/>: present, not empty, at most <see cref="MaxFieldLength"/> characters.</summary>
    public string Required(string name)
    {
        string? value = m_Field(name);
        if (string.IsNullOrEmpty(value))
        {
            throw new GameRequestException(StatusCodes.Status400BadRequest, $"\"{name}\" is missing");
        }

        if (value.Length > MaxFieldLength)
        {
            throw new GameRequestException(StatusCodes.Status400BadRequest, $"\"{name}\" is longer than {MaxFieldLength} characters");
        }

        return value;
    }

    private static async Task<byte[]> ReadBoundedAsync(HttpRequest request, CancellationToken cancellationToken)
    {
        // A missing length is null and compares false, so such a body is measured by the loop
        // below.
        if (request.ContentLength > GameServer.MaxRequestBytes)
        {
            throw TooLarge();
        }

        using var buffer = new MemoryStream();
        byte[] chunk = new byte[8192];
        int read;
        while ((read = await request.Body.ReadAsync(chunk, cancellationToken).ConfigureAwait(false)) > 0)
        {
            // Tested before the chunk is stored, so the buffer stays within the limit; a body of
            // exactly that size passes.
            if (buffer.Length + read > GameServer.MaxRequestBytes)
            {
                throw TooLarge();
            }

            buffer.Write(chunk, 0, read);
        }

        return buffer.ToArray();
    }

    private static GameRequestException TooLarge() =>
        new(StatusCodes.Status413PayloadTooLarge, $"the body is larger than {GameServer.MaxRequestBytes} bytes");
}
