namespace Phalanx.Host.Platform;

/// <summary>The keys the game and its developer scenes read.</summary>
public enum HostKey { W, A, S, D, Up, Down, Left, Right, F1, F2, F3, P, F4, F5, BackQuote, LeftBracket, RightBracket, Space, Escape, Q, Alpha1, Alpha2 }
