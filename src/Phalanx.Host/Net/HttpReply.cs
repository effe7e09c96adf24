namespace Phalanx.Host.Net;

/// <summary>What came back from a POST: the status and the whole reply text.</summary>
public sealed record HttpReply(int StatusCode, string Text);
