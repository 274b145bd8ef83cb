/*
 * Carries a login's plain token out; the store receives only its hash.
 */
namespace Wingstep.Service.Wire.Replies;

public sealed record LoginData(string Uid, string Token, string Nickname, int Gem);
