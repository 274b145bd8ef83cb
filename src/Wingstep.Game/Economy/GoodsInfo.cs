/// <summary>One gem pack for sale, as the shop list gave it.</summary>
/// <param name="id">Pack id; names the pack in a payment order.</param>
/// <param name="appid">Application id the pack belongs to, as received.</param>
/// <param name="type">Pack type, as received.</param>
/// <param name="price">Price in money, shown in the shop cell.</param>
/// <param name="gem">Gems in the pack.</param>
/// <param name="productid">Product id used in a payment order.</param>
public sealed record GoodsInfo(int id, string appid, int type, double price, int gem, string productid);
