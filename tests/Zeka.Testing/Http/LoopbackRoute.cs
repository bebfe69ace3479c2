namespace Zeka.Testing.Http;

/// <summary>What the loopback server does with the requests of one path; the test may change it at any time.</summary>
internal sealed class LoopbackRoute
{
    public volatile bool Stall;
    public volatile ManualResetEventSlim? Gate;
    public volatile Task? Release;
    public int FailStatus = 500;
    public int FailTimes;
    public volatile HttpHandler? Handler;
    public volatile EndlessBody? Endless;
    public int Status = 200;
    public string Reason = "OK";
    public byte[] Body = [];
}
