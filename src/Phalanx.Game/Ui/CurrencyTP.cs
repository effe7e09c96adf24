namespace Phalanx.Game.Ui;

/// <summary>Currency shown on the buy button.</summary>
public enum CurrencyTP { None = 0, Money = 1, Crastly = 2, Energy = 3 }
