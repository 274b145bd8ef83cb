namespace Wingstep.Service.Storage.Postgres;

/// <summary>What the login batch function reports for one login.</summary>
internal readonly record struct LoginRow(long AccountId, string Nickname, int Gem, bool Created);
