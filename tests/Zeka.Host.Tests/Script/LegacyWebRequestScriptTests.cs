/*
 * Runs Lua coroutines that send web requests to a loopback server and wait for the answers, then
 * checks both what the scripts read and what the server received. Scripts add their results to the
 * got table, which the test reads through Got. A second test checks that a bad header value is
 * refused before sending.
 */
using System.Text;
using Zeka.Host.Tests.Sdk;
using Zeka.Testing.Http;

namespace Zeka.Host.Tests.Script;

/// <summary>Scripts create the legacy web request, poll it from a coroutine frame by frame, and read the answer.</summary>
public sealed class LegacyWebRequestScriptTests : IDisposable
{
    private readonly BridgeScripts m_Scripts = new();
    private readonly LoopbackHttpServer m_Server = new();

    public void Dispose()
    {
        m_Server.Dispose();
        m_Scripts.Dispose();
    }

    [Fact]
    public void CoroutinesPollTheRequestsAndReadTextBytesAndErrors()
    {
        // The accented letter takes two bytes in UTF-8, so five characters give the byte count 6
        // expected below.
        m_Server.Serve("/get", "héllo");
        m_Server.Serve("/post", "posted");
        m_Server.Serve("/form", "formed");
        m_Server.Answer("/missing", 404, "Not Found", "gone");
        m_Scripts.Run($$"""
            URL = '{{m_Server.BaseUrl}}'
            local function poll(r)
              while not r.isDone do coroutine.yield() end
              return r
            end
            jobs = {
              coroutine.create(function()
                local r = poll(Host.LegacyWebRequest(URL .. '/get'))
                table.insert(got, 'get:' .. r.text .. ':' .. #r.bytes .. ':' .. tostring(r.error))
              end),
              coroutine.create(function()
                local r = poll(Host.LegacyWebRequest(URL .. '/post', 'a=1', { ['Content-Type'] = 'text/plain', ['X-Count'] = 3 }))
                table.insert(got, 'post:' .. r.text .. ':' .. r.responseCode)
              end),
              coroutine.create(function()
                local form = Host.WebForm()
                form:AddField('name', 'z z')
                form:AddField('n', 2)
                local r = poll(Host.LegacyWebRequest(URL .. '/form', form))
                table.insert(got, 'form:' .. r.text)
              end),
              coroutine.create(function()
                local r = poll(Host.LegacyWebRequest(URL .. '/missing'))
                table.insert(got, 'missing:' .. r.error .. ':' .. r.text)
              end),
            }
            function step()
              for _, co in ipairs(jobs) do
                if coroutine.status(co) == 'suspended' then assert(coroutine.resume(co)) end
              end
            end
            """);

        // Each round steps the host, then resumes each suspended coroutine once, so a script
        // checks isDone once per round. The assert around coroutine.resume turns a script error
        // into a test failure instead of a silent stop.
        Assert.True(SpinWait.SpinUntil(() =>
        {
            m_Scripts.Step();
            m_Scripts.Run("step()");
            return m_Scripts.Got().Count == 4;
        }, TimeSpan.FromSeconds(15)), "the scripts' requests finish");

        // For the 404 the status line lands in error and text stays empty, although the server
        // sent "gone".
        string[] expected = ["form:formed", "get:héllo:6:nil", "missing:HTTP/1.1 404 Not Found:", "post:posted:200"];
        // Requests may finish in any order, so the results are sorted before comparing.
        Assert.Equal(expected, m_Scripts.Got().Order(StringComparer.Ordinal));
        ReceivedHttpRequest post = m_Server.Requests.Single(r => r.Path == "/post");
        // Giving a body makes the request a POST, and the numeric header value 3 arrives as text.
        Assert.Equal(("POST", "a=1", "text/plain", "3"), (post.Method, Encoding.UTF8.GetString(post.Body), post.Header("Content-Type"), post.Header("X-Count")));
        // Fields keep the order in which they were added, and the space is sent as %20.
        Assert.Equal("name=z%20z&n=2", Encoding.UTF8.GetString(m_Server.Requests.Single(r => r.Path == "/form").Body));
    }

    [Fact]
    public void ABadHeaderTableIsAnErrorNamingTheKeyAndSendsNothing()
    {
        // A boolean is refused as a header value, while the test above shows a number being
        // accepted.
        object? error = m_Scripts.Eval($"select(2, pcall(Host.LegacyWebRequest, '{m_Server.Url("/h")}', 'x', {{ ['X-Flag'] = true }}))");
        Assert.Equal("bad argument #3 to 'LegacyWebRequest' (field 'X-Flag': string expected, got boolean)", error);
        Assert.Empty(m_Server.Requests);
    }
}
