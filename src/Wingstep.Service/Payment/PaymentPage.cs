/*
 * Builds the payment site's pages as complete HTML strings, keeping no state between calls. The
 * page methods each compose a body and pass it to Layout, which wraps it in the shared frame.
 * Layout inserts that body as it is, so values must go through E while the body is composed;
 * titles are encoded by Layout itself.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using Wingstep.Service.Storage;

namespace Wingstep.Service.Payment;

/// <summary>
/// The HTML of the sandbox payment site. Every value from the database or the address goes through the HTML
/// encoder; the Pay buttons are plain forms, so the page works without scripts.
/// </summary>
public static class PaymentPage
{
    public const string Path = "/pay-wap.html";

    /// <summary>The form field, and the page address's parameter, carrying the <see cref="PaymentFormTokens"/> token.</summary>
    public const string FormTokenField = "formtoken";

    private static readonly HtmlEncoder Html = HtmlEncoder.Default;

    /// <summary>
    /// Each pack gets its own form, but they share one token, so a page pays for one pack only. An
    /// empty list leaves just the table's header row.
    /// </summary>
    public static string Packs(Account account, IReadOnlyList<GemPack> packs, string formToken)
    {
        var rows = new StringBuilder();
        foreach (var pack in packs)
        {
            // The blank line ending the literal gives each row its line break.
            rows.Append(CultureInfo.InvariantCulture, $"""
                    <tr><td>{E(pack.Gem)} gems</td><td>{E(Price(pack.Price))}</td><td>
                      <form method="post" action="{Path}">
                        <input type="hidden" name="roleid" value="{E(account.Id)}">
                        <input type="hidden" name="packid" value="{E(pack.Id)}">
                        <input type="hidden" name="{FormTokenField}" value="{E(formToken)}">
                        <button type="submit" id="pay-{E(pack.Id)}">Pay</button>
                      </form></td></tr>

                """);
        }

        // The rows are markup with their values already encoded; encoding them again would show
        // the tags as text.
        return Layout("Buy gems", $"""
              <p>Account <b id="account">{E(account.Id)}</b> ({E(account.Nickname)}), balance <b id="balance">{E(account.Gem)}</b> gems.</p>
              <table>
                <tr><th>Pack</th><th>Price</th><th></th></tr>
            {rows}  </table>
            """);
    }

    /// <summary>
    /// The new balance comes from the recharge; the account supplies only its id, so its Gem may
    /// predate the payment.
    /// </summary>
    public static string Paid(Account account, Recharge recharge) => Layout("Payment done", $"""
          <p id="done">Payment done: {E(recharge.GemAdded)} gems were added to account {E(account.Id)}. The balance is now {E(recharge.Balance)} gems.</p>
          <p>Return to the game: the gems arrive within a few seconds. To buy more, open the shop in the game again.</p>
        """);

    /// <summary>
    /// Pass the title unencoded: Layout encodes it, and doing so twice would turn &amp; into
    /// &amp;amp;amp; in the page source.
    /// </summary>
    public static string Problem(string title, string text) => Layout(title, $"""
          <p id="problem">{E(text)}</p>
        """);

    /// <summary>
    /// A raw string with a single $ cannot escape braces by doubling them, so the CSS braces are
    /// interpolated as strings.
    /// </summary>
    private static string Layout(string title, string body) => $"""
        <!DOCTYPE html>
        <html lang="en">
        <head>
          <meta charset="utf-8">
          <meta name="viewport" content="width=device-width, initial-scale=1">
          <title>{E(title)} · Wingstep sandbox payment</title>
          <style>
            body {"{"} font-family: sans-serif; max-width: 32em; margin: 1em auto; padding: 0 1em; {"}"}
            .sandbox {"{"} background: #fff3b0; border: 2px dashed #b08800; padding: .5em 1em; {"}"}
            td, th {"{"} padding: .3em .8em; text-align: left; {"}"}
          </style>
        </head>
        <body>
          <p class="sandbox" id="sandbox"><b>SANDBOX</b> · This is a test payment page. No money moves: paying only credits test gems.</p>
          <h1>{E(title)}</h1>
        {body}
        </body>
        </html>
        """;

    /// <summary>
    /// For display only, since the form posts the pack's id and no price; 4.5 becomes 4.50 under
    /// any server culture.
    /// </summary>
    private static string Price(double price) => price.ToString("0.00", CultureInfo.InvariantCulture);

    private static string E(string text) => Html.Encode(text);

    private static string E(long number) => Html.Encode(number.ToString(CultureInfo.InvariantCulture));
}
