namespace Phalanx.Server.Storage;

public sealed record AccountRecord(long Uid, string Nickname);

public sealed record SaveRecord(string GameDataJson, long RefreshTimestamp);

public sealed record OrderRecord(
    string OrderId, long AccountId, string ItemId, int Num, long PriceCn, long PriceEn,
    string Description, int State, long CreatedAt);

public sealed record RedeemCode(string Code, int CdkType, string ItemsJson, int MaxUses, long ExpiresAt);

public enum MarkPaidResult { Paid, AlreadyPaid, NotFound }

public enum RedeemOutcome { Granted, NotFound, Expired, AlreadyUsed, UsedUp }

public sealed record RedeemResult(RedeemOutcome Outcome, RedeemCode? Code);

/// <summary>
/// What the game server keeps. Secrets (device ids, tokens) arrive here already hashed; the store
/// never sees them in the clear. Every method is safe to call from many requests at once.
/// </summary>
public interface IGameStore : IDisposable
{
    /// <summary>The account of this device, made on its first login.</summary>
    AccountRecord GetOrCreateAccount(string deviceIdHash, long now);

    void AddToken(string tokenHash, long accountId, long now);

    /// <summary>The account a token was issued to, or null.</summary>
    long? FindAccountByToken(string tokenHash);

    SaveRecord? GetSave(long accountId);
    void PutSave(long accountId, string gameDataJson, long refreshTimestamp);
    bool DeleteSave(long accountId);
    long? FindAccountByDevice(string deviceIdHash);

    void AddOrder(OrderRecord order);
    OrderRecord? GetOrder(string orderId);

    /// <summary>Created → paid, once; a repeat reports it was already paid.</summary>
    MarkPaidResult MarkPaid(string orderId, long now);

    /// <summary>Moves the account's paid orders among <paramref name="orderIds"/> to done; returns how many moved.</summary>
    int MarkDone(long accountId, IReadOnlyCollection<string> orderIds, long now);

    /// <summary>The account's orders that were paid and never reported done, oldest first.</summary>
    List<OrderRecord> ListPaidNotDone(long accountId);

    /// <summary>
    /// The account's paid orders not yet done that no other session holds: each one returned is claimed
    /// by <paramref name="claimant"/> until <paramref name="now"/> + <paramref name="leaseMs"/>, so a second
    /// session of the account is handed it only once that claim has lapsed. The claimant's own claims
    /// are handed back and renewed.
    /// </summary>
    List<OrderRecord> ClaimPaidNotDone(long accountId, string claimant, long now, long leaseMs);

    void UpsertRedeemCode(RedeemCode code);

    /// <summary>Checks and records one use of a code by an account in one transaction.</summary>
    RedeemResult UseRedeemCode(long accountId, string code, long now);

    /// <summary>Notes that the account's client granted the code's goods; false when it never used the code.</summary>
    bool MarkRedeemCollected(long accountId, string code, long now);

    /// <summary>Adds one record and drops the account's oldest beyond its newest <paramref name="keepNewest"/>.</summary>
    void AddAnalytics(long accountId, string pointKey, string paramsJson, long now, int keepNewest);
    long CountAnalytics(long accountId);

    /// <summary>The event names of the account's kept records, oldest first.</summary>
    List<string> ListAnalyticsKeys(long accountId);
}
