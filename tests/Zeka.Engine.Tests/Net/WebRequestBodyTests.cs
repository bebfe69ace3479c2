/*
 * Covers where a WebRequest body ends up and how BodyLimit stops it, both in memory and in a
 * BodyFile. Each test sets up a server or a source file, configures the request, runs it through
 * SendAndWait, and then inspects Error, Bytes, BodyLength, BodyMd5 and the disk. The common rule
 * is that a failed request leaves no body behind and an existing target file untouched. Files live
 * in a temp folder that belongs to one test instance and is deleted in Dispose.
 */
using System.Security.Cryptography;
using System.Text;
using Zeka.Engine.Net;
using Zeka.Testing.Http;

namespace Zeka.Engine.Tests.Net;

public sealed class WebRequestBodyTests : IDisposable
{
    // Far more than the socket buffers on both sides can hold: a client that keeps reading gets it all.
    private const long EndlessCap = 512L * 1024 * 1024;
    /// <summary>
    /// The most the server may manage to send after the client gives up. It is an eighth of
    /// EndlessCap, so a client that read on to the end would clearly exceed it.
    /// </summary>
    private const long BufferedBound = 64L * 1024 * 1024;

    private readonly TempFolder m_Folder = new();

    public void Dispose() => m_Folder.Dispose();

    /// <summary>
    /// Limits and target file have to be set before this call, since it sends the request at once.
    /// </summary>
    private static WebRequest SendAndWait(WebRequest request)
    {
        request.Send();
        Eventually.True(() => request.IsDone, "the request is done");
        return request;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnEndlessBodyStopsAtItsLimitAndKeepsNothing(bool toFile)
    {
        // Written by the server's task and read by the test thread, hence the Interlocked calls.
        long written = 0;
        var ended = new TaskCompletionSource();
        using var server = new LoopbackHttpServer(async (_, stream, token) =>
        {
            byte[] chunk = new byte[64 * 1024];
            try
            {
                // Without a declared length, the client can find the excess only by counting bytes
                // as they arrive.
                await HttpReply.WriteHeadAsync(stream, 200, "OK", contentLength: null);
                while (Interlocked.Read(ref written) < EndlessCap)
                {
                    await stream.WriteAsync(chunk, token);
                    Interlocked.Add(ref written, chunk.Length);
                }
            }
            finally
            {
                // In a finally because the write is expected to fail when the client hangs up; the
                // test waits for this signal either way.
                ended.TrySetResult();
            }
        });
        string target = m_Folder["sub/file.bin"];
        using var request = WebRequest.Get(server.Url("/endless"));
        request.BodyLimit = 8;
        request.BodyFile = toFile ? target : null;
        SendAndWait(request);

        Assert.Equal("Response body exceeds the limit of 8 bytes", request.Error);
        // The status stays 200 because the head was fine, so Error, not StatusCode, tells that the
        // request failed.
        Assert.Equal(200, request.StatusCode);
        Assert.Empty(request.Bytes);
        Assert.Equal(0, request.BodyLength);
        // Holds whether the folder was never created or was created and left empty.
        Assert.False(Directory.Exists(m_Folder["sub"]) && Directory.GetFiles(m_Folder["sub"]).Length > 0, "nothing of the body is on disk");

        // The client hung up: the server could not push more than the connection buffers.
        Eventually.True(() => ended.Task.IsCompleted, "the server sees the connection close");
        Assert.InRange(Interlocked.Read(ref written), 0, BufferedBound);
    }

    [Fact]
    public void ADeclaredLengthPastTheLimitFailsBeforeAnyOfTheBodyArrives()
    {
        using var server = new LoopbackHttpServer(async (_, stream, token) =>
        {
            // Announces 100,000,000 bytes and sends none, so the error can come only from the
            // header.
            await HttpReply.WriteHeadAsync(stream, 200, "OK", 100_000_000);
            await Task.Delay(Timeout.Infinite, token);
        });
        using var request = WebRequest.Get(server.Url("/huge"));
        request.BodyLimit = 1024;
        SendAndWait(request);

        Assert.Equal("Response body of 100000000 bytes exceeds the limit of 1024 bytes", request.Error);
        Assert.Empty(request.Bytes);
    }

    /// <summary>
    /// Size, limit, whether the length is declared, and the error. A body exactly at the limit
    /// passes, as does an empty one with limit 0. Nine bytes against eight fail with a message that
    /// gives the size only when it was declared.
    /// </summary>
    [Theory]
    [InlineData(8, 8, true, "")]
    [InlineData(0, 0, true, "")]
    [InlineData(9, 8, true, "Response body of 9 bytes exceeds the limit of 8 bytes")]
    [InlineData(9, 8, false, "Response body exceeds the limit of 8 bytes")]
    public void AFileBodyReplacesTheFileWithItsDigestOnlyWhenTheRequestSucceeds(int size, long limit, bool declared, string expectedError)
    {
        byte[] body = Enumerable.Range(0, size).Select(i => (byte)(i * 37)).ToArray();
        using var server = new LoopbackHttpServer(async (_, stream, _) =>
        {
            await HttpReply.WriteHeadAsync(stream, 200, "OK", declared ? body.Length : null);
            await HttpReply.WriteAsync(stream, body);
        });
        string target = m_Folder["file.bin"];
        // Existing content shows whether a failed request touched the target.
        File.WriteAllText(target, "old");

        using var request = WebRequest.Get(server.Url("/file"));
        request.BodyLimit = limit;
        request.BodyFile = target;
        SendAndWait(request);

        Assert.Equal(expectedError, request.Error);
        // Empty after a success too: a body that goes to a file is not also kept in memory.
        Assert.Empty(request.Bytes);
        if (expectedError.Length == 0)
        {
            Assert.Equal(body, File.ReadAllBytes(target));
            Assert.Equal(size, request.BodyLength);
            Assert.Equal(Convert.ToHexStringLower(MD5.HashData(body)), request.BodyMd5);
        }
        else
        {
            Assert.Equal("old", File.ReadAllText(target));
            Assert.Equal(string.Empty, request.BodyMd5);
        }

        // Only the target remains, so any working file left in this folder, after success or
        // failure, would fail the test.
        Assert.Single(Directory.GetFiles(m_Folder.Path));
    }

    [Fact]
    public void AnErrorStatusLeavesTheBodyFileAlone()
    {
        using var server = LoopbackHttpServer.Answering(500, "Internal Server Error", Encoding.UTF8.GetBytes("stack trace"));
        string target = m_Folder["file.bin"];
        using var request = WebRequest.Get(server.Url("/"));
        // The target does not exist yet, and an error status must not create it, not even as an
        // empty file.
        request.BodyFile = target;
        SendAndWait(request);

        Assert.Equal("HTTP/1.1 500 Internal Server Error", request.Error);
        Assert.Equal(0, request.BodyLength);
        Assert.Empty(Directory.GetFiles(m_Folder.Path));
    }

    /// <summary>
    /// The source has six bytes: limit 6 just fits and limit 5 fails. The message gives the size,
    /// as for a declared HTTP length.
    /// </summary>
    [Theory]
    [InlineData(6, "")]
    [InlineData(5, "Response body of 6 bytes exceeds the limit of 5 bytes")]
    public void AFileAddressKeepsToTheLimitAndStreamsIntoTheBodyFile(long limit, string expectedError)
    {
        byte[] source = [1, 2, 3, 4, 5, 6];
        File.WriteAllBytes(m_Folder["source.bin"], source);
        // The copy folder does not exist beforehand, so a successful request has to create it.
        string target = m_Folder["copy/target.bin"];

        using var request = WebRequest.Get("file://" + m_Folder["source.bin"]);
        request.BodyLimit = limit;
        request.BodyFile = target;
        SendAndWait(request);

        Assert.Equal(expectedError, request.Error);
        Assert.Equal(expectedError.Length == 0, File.Exists(target));
        if (expectedError.Length == 0)
        {
            Assert.Equal(source, File.ReadAllBytes(target));
            Assert.Equal(Convert.ToHexStringLower(MD5.HashData(source)), request.BodyMd5);
        }
    }
}
