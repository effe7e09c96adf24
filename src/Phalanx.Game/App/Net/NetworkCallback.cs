using Phalanx.Protocol;

namespace Phalanx.Game.App.Net;

/// <summary>The answer of one request: a reply or an error record (both null for an empty reply).</summary>
public delegate void NetworkCallback<T>(T? msg, ErrorReturn.Response? error) where T : class;
