/*
 * Answers the game's HTTP calls under one path prefix, handing orders to an order book and
 * invitations to an invite book. The constructor checks the configuration and fixes the product
 * lookup and the configuration bytes, which later requests only read. AnswerAsync picks a handler
 * by route and method; the handler builds a JSON object or throws GameRequestException, which
 * becomes a 4xx reply in one place. Callers ask Handles first, because AnswerAsync cuts the prefix
 * off without checking for it.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using Zeka.Formats;

namespace Zeka.Deploy.Serving.Game;

/// <summary>
/// The game's server on the loopback update server, under <see cref="PathPrefix"/>: the server
/// time, orders for purchases, invitations, the product list and the interstitial advertisements'
/// online configuration. Every reply is a JSON object; a refused request gets a 4xx status with
/// <c>code</c> (the status) and <c>message</c>, and the reason goes to the request log.
/// </summary>
public sealed class GameServer
{
    /// <summary>
    /// Begins with a slash and ends without one: the route left after cutting it off must start
    /// with "/", and relative addresses are built by trimming the leading slash.
    /// </summary>
    public const string PathPrefix = "/game";

    /// <summary>The largest request body taken; a larger one is refused unread.</summary>
    public const int MaxRequestBytes = 64 * 1024;

    /// <summary>Where a refused request's reason waits for the request log.</summary>
    public const string RefusalItem = "zeka.game.refusal";

    private readonly GameServerOptions m_Options;
    private readonly GameOrderBook m_Orders;
    private readonly GameInviteBook m_Invites;
    private readonly Dictionary<string, GameProduct> m_Products;
    private readonly byte[] m_InterstitialConfig;

    public GameServer(GameServerOptions options, Action<string> logError)
    {
        ArgumentNullException.ThrowIfNull(options);
        try
        {
            // The parsed node is only a check; the text itself is served as given. The JSON
            // literal null parses to a null node, so it is refused here like an array or a number.
            if (JsonNode.Parse(options.InterstitialConfig) is not JsonObject)
            {
                throw new FormatException("the interstitial configuration must be a JSON object");
            }
        }
        catch (JsonException e)
        {
            throw new FormatException("the interstitial configuration is not JSON: " + e.Message, e);
        }

        m_Options = options;

        // Writes that a crash cut short leave their temporary files; the stored files are whole.
        if (options.DataFolder is { } folder)
        {
            AtomicFile.RemoveLeftovers(folder);
        }

        m_Orders = new GameOrderBook(options.DataFolder, logError);
        m_Invites = new GameInviteBook(options.DataFolder, logError);
        // Ids are matched by exact case, and two products with the same id make ToDictionary
        // throw, so the server is not constructed.
        m_Products = options.Products.ToDictionary(p => p.Id, StringComparer.Ordinal);
        m_InterstitialConfig = Encoding.UTF8.GetBytes(options.InterstitialConfig);
    }

    public GameOrderBook Orders => m_Orders;

    /// <summary>
    /// Matches whole segments and exact case: "/game" and "/game/time" qualify, "/games" and
    /// "/Game" do not.
    /// </summary>
    public static bool Handles(PathString path) => path.StartsWithSegments(PathPrefix, StringComparison.Ordinal);

    /// <summary>Answers one request below <see cref="PathPrefix"/>; <paramref name="baseAddress"/> is the server's own, for the configuration's second address.</summary>
    public async Task AnswerAsync(HttpContext context, Uri baseAddress)
    {
        HttpResponse response = context.Response;
        response.Headers.CacheControl = "no-cache";
        try
        {
            // "/game/time" leaves "/time", and a bare "/game" leaves an empty route, which ends as
            // a 404.
            string route = context.Request.Path.Value![PathPrefix.Length..];
            bool get = HttpMethods.IsGet(context.Request.Method);
            bool post = HttpMethods.IsPost(context.Request.Method);
            // Answered before any body is read, with the bytes prepared at construction and no
            // added "code" field.
            if (route == "/ads/interstitial/config" && get)
            {
                await WriteAsync(response, StatusCodes.Status200OK, m_InterstitialConfig, context.RequestAborted).ConfigureAwait(false);
                return;
            }

            // Read ahead of the route match, so a request refused here gets that refusal even when
            // its route does not exist.
            GameRequest request = await GameRequest.ReadAsync(context.Request, context.RequestAborted).ConfigureAwait(false);
            // The method is part of the match: GET on "/order/create" falls to the 404 arm, as
            // does HEAD on any route. Handlers finish before anything is written, so a refusal can
            // still set the status.
            JsonObject reply = (route, get, post) switch
            {
                ("/time", _, _) when get || post => Time(),
                ("/products", true, _) => Products(),
                ("/order/create", _, true) => CreateOrder(request),
                ("/order/check", _, true) => CheckOrder(request),
                ("/invite/add", _, true) => AddInvite(request),
                ("/invite/count", true, _) => InviteCount(request),
                ("/ads/interstitial", true, _) => InterstitialAddress(baseAddress),
                _ => throw new GameRequestException(StatusCodes.Status404NotFound, $"no {context.Request.Method} {PathPrefix}{route} on this game server"),
            };
            await WriteAsync(response, StatusCodes.Status200OK, reply, context.RequestAborted).ConfigureAwait(false);
        }
        catch (GameRequestException e)
        {
            // Stored before the reply is written, so UpdateServer's request log has the reason
            // even if that write fails.
            context.Items[RefusalItem] = e.Message;
            var refusal = new JsonObject { ["code"] = e.Status, ["message"] = e.Message };
            await WriteAsync(response, e.Status, refusal, context.RequestAborted).ConfigureAwait(false);
        }
    }

    private JsonObject Time()
    {
        // One clock reading feeds both fields, so they agree; the division drops the fraction,
        // 1999 ms giving time 1.
        long milliseconds = m_Options.Clock.GetUtcNow().ToUnixTimeMilliseconds();
        return Ok(new JsonObject { ["time"] = milliseconds / 1000, ["timeMs"] = milliseconds });
    }

    private JsonObject Products()
    {
        var products = new JsonArray();
        // Walks the options' list, not the dictionary, so products are sent in their configured
        // order.
        foreach (GameProduct product in m_Options.Products)
        {
            products.Add(new JsonObject { ["productId"] = product.Id, ["coins"] = product.Coins, ["price"] = product.Price });
        }

        return Ok(new JsonObject { ["products"] = products });
    }

    private JsonObject CreateOrder(GameRequest request)
    {
        string account = request.Required("account");
        string productId = request.Required("productId");
        // Looked up before the order is created, so an unknown product leaves no order behind.
        GameProduct product = m_Products.GetValueOrDefault(productId)
            ?? throw new GameRequestException(StatusCodes.Status404NotFound, $"no product \"{productId}\"");
        GameOrder order = m_Orders.Create(account, product.Id);
        return Ok(OrderFields(order, product));
    }

    private JsonObject CheckOrder(GameRequest request)
    {
        string orderId = request.Required("orderId");
        (GameOrderCheck result, GameOrder? order) = m_Orders.Check(orderId, request.Required("serialId"), request.Required("purchaseToken"));
        // A paid order's product may no longer be on sale, so its lookup may give null, which
        // OrderFields accepts. Results other than Paid and UnknownOrder become a 409.
        return result switch
        {
            GameOrderCheck.Paid => Ok(OrderFields(order!, m_Products.GetValueOrDefault(order!.ProductId))),
            GameOrderCheck.UnknownOrder => throw new GameRequestException(StatusCodes.Status404NotFound, $"no order \"{orderId}\""),
            _ => throw new GameRequestException(StatusCodes.Status409Conflict, $"order \"{orderId}\" was paid by another purchase"),
        };
    }

    private JsonObject AddInvite(GameRequest request)
    {
        string account = request.Required("account");
        string inviter = request.Required("inviter");
        // False means the book did not take the invitation; the count below is read after a
        // successful add and belongs to the inviter, not to the invited account.
        if (!m_Invites.Add(account, inviter))
        {
            throw new GameRequestException(StatusCodes.Status409Conflict, $"\"{account}\" cannot be counted as invited by \"{inviter}\"");
        }

        return Ok(new JsonObject { ["inviter"] = inviter, ["count"] = m_Invites.CountOf(inviter) });
    }

    private JsonObject InviteCount(GameRequest request)
    {
        string account = request.Required("account");
        return Ok(new JsonObject { ["account"] = account, ["count"] = m_Invites.CountOf(account) });
    }

    // The first stage of the configuration fetch names where the configuration itself lies.
    private static JsonObject InterstitialAddress(Uri baseAddress) => new()
    {
        ["code"] = "200",
        ["data"] = new Uri(baseAddress, PathPrefix.TrimStart('/') + "/ads/interstitial/config").ToString(),
        ["message"] = "success",
    };

    /// <summary>
    /// Without a product the coins are 0, while the product id still comes from the order itself.
    /// </summary>
    private static JsonObject OrderFields(GameOrder order, GameProduct? product) => new()
    {
        ["orderId"] = order.OrderId,
        ["productId"] = order.ProductId,
        ["coins"] = product?.Coins ?? 0,
        ["state"] = order.State.ToString().ToLowerInvariant(),
    };

    /// <summary>
    /// Puts "code" 0 first in the object it was given and returns that same object. The fields must
    /// not already hold "code", as Insert throws on a duplicate name. Refusals carry their HTTP
    /// status there instead, and the interstitial address builds its own string code.
    /// </summary>
    private static JsonObject Ok(JsonObject fields)
    {
        fields.Insert(0, "code", 0);
        return fields;
    }

    private static Task WriteAsync(HttpResponse response, int status, JsonObject reply, CancellationToken cancellationToken) =>
        WriteAsync(response, status, Encoding.UTF8.GetBytes(reply.ToJsonString()), cancellationToken);

    /// <summary>
    /// Status and headers have to precede the body, since the first write sends them. The length
    /// counts encoded bytes, not characters.
    /// </summary>
    private static async Task WriteAsync(HttpResponse response, int status, byte[] body, CancellationToken cancellationToken)
    {
        response.StatusCode = status;
        response.ContentType = "application/json; charset=utf-8";
        response.ContentLength = body.Length;
        await response.Body.WriteAsync(body, cancellationToken).ConfigureAwait(false);
    }
}
