/*
 * Drives the payment page at /pay-wap.html over HTTP, as a browser would, and checks what it
 * shows, what it refuses and what it credits. Each test starts its own service and disposes it at
 * the end, so no balance or spent token carries over to the next test. The usual path is to log in
 * a client, fetch the page, lift the form token out of its HTML, post it with roleid and packid,
 * and then log in again to read the stored balance. That last login matters because a refusal page
 * alone would not prove that nothing was credited.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Wingstep.Service.Payment;
using Wingstep.Service.Tests.Support;
using Wingstep.Service.Wire;

namespace Wingstep.Service.Tests.Payment;

public sealed class PaymentPageTests
{
    /// <summary>
    /// Tokens made in the tests need the same secret as the service. With a different one, a stale
    /// token would be refused for its secret and not for its age, and the test would pass for the
    /// wrong reason.
    /// </summary>
    private const string Secret = TestService.PaymentSecret;

    [Fact]
    public async Task The_page_shows_the_account_and_every_pack_with_a_pay_form_and_is_marked_a_sandbox()
    {
        await using var service = await TestService.StartAsync(WireMode.Plain);
        var client = await service.LoggedInClientAsync("d");

        using var reply = await service.Http.GetAsync(TestService.PagePath(client.Uid!));
        var html = await reply.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.Equal("text/html", reply.Content.Headers.ContentType!.MediaType);
        Assert.Contains("SANDBOX", html);
        Assert.Contains("No money moves", html);
        Assert.Contains($"<b id=\"account\">{client.Uid}</b>", html);
        // Packs 1 and 6 are checked by content, with gems and price in neighbouring cells; the
        // counts below cover the number of packs.
        foreach (var (id, gem, price) in new[] { (1, 100, "1.00"), (6, 13000, "100.00") })
        {
            Assert.Contains($"<td>{gem} gems</td><td>{price}</td>", html);
            Assert.Contains($"name=\"packid\" value=\"{id}\"", html);
        }

        // Split gives one piece more than there are separators, so Length - 1 counts the
        // occurrences: seven pieces mean six forms.
        Assert.Equal(6, html.Split("<form method=\"post\" action=\"/pay-wap.html\">").Length - 1);
        // The token read from the page must turn up six times, so the forms share one token and do
        // not carry one each.
        Assert.Equal(6, html.Split($"name=\"formtoken\" value=\"{TestService.FormTokenOf(html)}\"").Length - 1);
        // GetValues throws when the header is missing and Single when it is sent twice, so exactly
        // one policy is required. The directive keeps the browser from posting the page's forms to
        // another origin.
        Assert.Contains("form-action 'self'", reply.Headers.GetValues("Content-Security-Policy").Single());
    }

    /// <summary>
    /// The first two rows name no account; the others name one that does not exist or cannot be
    /// read. Twenty nines do not fit in a long, whose largest value has 19 digits, so an overflow
    /// must end as an unknown account and not as a server error. The quotes are expected as
    /// &amp;quot; because the page repeats the given value escaped.
    /// </summary>
    [Theory]
    [InlineData("/pay-wap.html", "names no account")]
    [InlineData("/pay-wap.html?roleid=", "names no account")]
    [InlineData("/pay-wap.html?roleid=424242", "There is no account &quot;424242&quot;")]
    [InlineData("/pay-wap.html?roleid=-1", "There is no account &quot;-1&quot;")]
    [InlineData("/pay-wap.html?roleid=99999999999999999999", "There is no account &quot;99999999999999999999&quot;")]
    [InlineData("/pay-wap.html?roleid=%00%FF", "There is no account")]
    [InlineData("/pay-wap.html?roleid=1&roleid=2", "There is no account")]
    [InlineData("/pay-wap.html?roleid=%3Cscript%3Ealert(1)%3C%2Fscript%3E", "&lt;script&gt;alert(1)&lt;/script&gt;")]
    public async Task An_unknown_account_gets_a_clear_escaped_page(string address, string expected)
    {
        await using var service = await TestService.StartAsync(WireMode.Plain);

        using var reply = await service.Http.GetAsync(address);
        var html = await reply.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.NotFound, reply.StatusCode);
        Assert.Contains(expected, html);
        // This bites on the last row, whose roleid decodes to a script element: repeated
        // unescaped, it would run in the browser.
        Assert.DoesNotContain("<script>", html);
        Assert.Contains("SANDBOX", html);
    }

    [Fact]
    public async Task Outside_a_sandbox_there_is_no_payment_page_and_nothing_is_credited()
    {
        // The service gets the secret that makes the token below, so the post cannot fail for a
        // bad token. What is left to refuse it is the sandbox switch.
        await using var service = await TestService.StartAsync(WireMode.Plain, sandbox: false,
            configure: o => o with { PaymentSecret = Secret });
        var client = service.Client("d");
        // This login also gives the client the Uid that the token and the requests below are built
        // from, so it has to come first.
        var before = (int)(await client.LoginAsync())["gem"]!;
        var token = new PaymentFormTokens(Encoding.UTF8.GetBytes(Secret), TimeSpan.FromMinutes(5), TimeProvider.System)
            .Issue(long.Parse(client.Uid!));

        using var shown = await service.Http.GetAsync(TestService.PagePath(client.Uid!));
        using var paid = await service.Http.PostAsync("/pay-wap.html",
            new FormUrlEncodedContent([new("roleid", client.Uid!), new("packid", "1"), new("formtoken", token)]));
        var after = (int)(await client.LoginAsync())["gem"]!;

        Assert.Equal((HttpStatusCode.NotFound, HttpStatusCode.NotFound), (shown.StatusCode, paid.StatusCode));
        Assert.Equal("This service has no payment page: it is not a sandbox.", (string)(await client.PostForAccountAsync("/shop/paypage"))["msg"]!);
        // The sandbox's not-found page repeats the account it was asked for; outside a sandbox the
        // reply must not.
        Assert.DoesNotContain(client.Uid!, await shown.Content.ReadAsStringAsync());
        Assert.Equal(before, after);
    }

    [Fact]
    public async Task The_page_opens_only_with_a_form_token_issued_to_the_account_s_game_and_the_token_pays_once()
    {
        await using var service = await TestService.StartAsync(WireMode.Plain);
        var client = await service.LoggedInClientAsync("d");
        var other = await service.LoggedInClientAsync("other");
        var page = await client.PayPagePathAsync();
        // Four ways to lack a valid token: the field left out, the field empty, a token made for
        // another account, and one with a lifetime of minus one second, which has run out by the
        // time it is issued.
        string[] refused =
        [
            $"/pay-wap.html?roleid={client.Uid}",
            $"/pay-wap.html?roleid={client.Uid}&formtoken=",
            $"/pay-wap.html?roleid={client.Uid}&formtoken={TestService.FormToken(other.Uid!)}",
            $"/pay-wap.html?roleid={client.Uid}&formtoken={TestService.FormToken(client.Uid!, TimeSpan.FromSeconds(-1))}",
        ];

        foreach (var address in refused)
        {
            using var reply = await service.Http.GetAsync(address);
            Assert.Equal(HttpStatusCode.Forbidden, reply.StatusCode);
            // A refusal that still contained a form token would hand the caller the very thing it
            // failed to present.
            Assert.DoesNotContain("formtoken\" value", await reply.Content.ReadAsStringAsync());
        }
        // GetStringAsync throws on a failing status, so this line also checks that the issued
        // address opens. Coming after the refused requests, it shows that they did not spoil the
        // account's own token.
        var html = await service.Http.GetStringAsync(page);
        // Both posts send the same fields, so the token's having been used is the only difference
        // between them.
        var form = new KeyValuePair<string, string>[] { new("roleid", client.Uid!), new("packid", "1"), new("formtoken", TestService.FormTokenOf(html)) };
        using var paid = await service.Http.PostAsync("/pay-wap.html", new FormUrlEncodedContent(form));
        using var again = await service.Http.PostAsync("/pay-wap.html", new FormUrlEncodedContent(form));

        Assert.Equal((HttpStatusCode.OK, HttpStatusCode.Forbidden), (paid.StatusCode, again.StatusCode));
        Assert.Contains("sent already", await again.Content.ReadAsStringAsync());
        // Pack 1 holds 100 gems, so a second credit would show here as 200.
        Assert.Equal(100, (int)(await service.Client("d").LoginAsync())["gem"]!);
    }

    /// <summary>
    /// Each name picks an arm of the switch in the test below, so the two must be changed together;
    /// a name without an arm throws instead of passing unnoticed.
    /// </summary>
    public static TheoryData<string> ForgedForms() =>
    [
        "no token", "empty token", "stale token", "another account's token", "token of another secret",
        "garbled token", "from another site", "from another port", "from a hidden origin", "from a cross-site fetch",
    ];

    [Theory]
    [MemberData(nameof(ForgedForms))]
    public async Task A_form_without_a_valid_token_or_from_another_site_is_refused_and_credits_nothing(string forgery)
    {
        await using var service = await TestService.StartAsync(WireMode.Plain, configure: o => o with { PaymentSecret = Secret });
        var client = service.Client("d");
        await client.LoginAsync();
        var other = service.Client("other");
        await other.LoginAsync();
        var id = long.Parse(client.Uid!);
        // Secret, lifetime and account are separate parameters so that a forgery can be wrong in
        // one of them and right in the other two.
        string? Token(string secret, TimeSpan lifetime, long account) =>
            new PaymentFormTokens(Encoding.UTF8.GetBytes(secret), lifetime, TimeProvider.System).Issue(account);
        // This token comes from the page itself. The header cases send it unchanged, so only the
        // header can get them refused.
        var valid = TestService.FormTokenOf(await service.Http.GetStringAsync(TestService.PagePath(client.Uid!)));

        // A null token leaves the field out, while an empty one sends it without a value. The
        // garbled token swaps its last character for 'a', or for 'b' if it already was 'a', so it
        // always differs and keeps its length. Another port on the same host is another origin,
        // and the text "null" is what browsers send as Origin when they withhold the real one.
        var (token, header, value) = forgery switch
        {
            "no token" => (null, null, null),
            "empty token" => ("", null, null),
            "stale token" => (Token(Secret, TimeSpan.FromSeconds(-1), id), null, null),
            "another account's token" => (Token(Secret, TimeSpan.FromMinutes(5), long.Parse(other.Uid!)), null, null),
            "token of another secret" => (Token("another-secret-of-some-length", TimeSpan.FromMinutes(5), id), null, null),
            "garbled token" => (valid[..^1] + (valid[^1] == 'a' ? 'b' : 'a'), null, null),
            "from another site" => (valid, "Origin", "https://evil.example"),
            "from another port" => (valid, "Origin", "http://127.0.0.1:1"),
            "from a hidden origin" => (valid, "Origin", "null"),
            "from a cross-site fetch" => (valid, "Sec-Fetch-Site", "cross-site"),
            _ => throw new ArgumentOutOfRangeException(nameof(forgery)),
        };
        // Pack 6 is worth 13000 gems, so a form accepted by mistake would be plain to see against
        // the expected balance of 0.
        var fields = new List<KeyValuePair<string, string>> { new("roleid", client.Uid!), new("packid", "6") };
        if (token is not null) fields.Add(new("formtoken", token));
        using var request = new HttpRequestMessage(HttpMethod.Post, "/pay-wap.html") { Content = new FormUrlEncodedContent(fields) };
        if (header is not null) request.Headers.Add(header, value);

        using var reply = await service.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.Forbidden, reply.StatusCode);
        Assert.Contains("Payment refused", await reply.Content.ReadAsStringAsync());
        Assert.Equal(0, (int)(await service.Client("d").LoginAsync())["gem"]!);
    }

    [Theory]
    [InlineData("")]
    [InlineData("https")]
    public async Task A_form_sent_from_the_page_s_own_origin_with_its_token_pays(string scheme)
    {
        await using var service = await TestService.StartAsync(WireMode.Plain);
        var client = service.Client("d");
        await client.LoginAsync();
        var page = await service.Http.GetStringAsync(TestService.PagePath(client.Uid!));
        using var request = new HttpRequestMessage(HttpMethod.Post, "/pay-wap.html")
        {
            Content = new FormUrlEncodedContent(
                [new("roleid", client.Uid!), new("packid", "1"), new("formtoken", TestService.FormTokenOf(page))]),
        };
        // As a balancer ending TLS in front of the node would pass it on: https in the browser, http here.
        request.Headers.Add("Origin", scheme.Length == 0 ? service.BaseAddress : service.BaseAddress.Replace("http:", scheme + ":"));
        // The counterpart of the cross-site value refused above: both headers are present here,
        // and together they must not block an honest form.
        request.Headers.Add("Sec-Fetch-Site", "same-origin");

        using var reply = await service.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.Equal(100, (int)(await service.Client("d").LoginAsync())["gem"]!);
    }

    [Theory]
    [InlineData("99", HttpStatusCode.BadRequest)]
    [InlineData("", HttpStatusCode.BadRequest)]
    [InlineData("two", HttpStatusCode.BadRequest)]
    public async Task Paying_for_a_pack_that_does_not_exist_credits_nothing(string packId, HttpStatusCode expected)
    {
        await using var service = await TestService.StartAsync(WireMode.Plain);
        var client = await service.LoggedInClientAsync("d");

        using var reply = await service.PayOnPageAsync(client.Uid!, packId);

        Assert.Equal(expected, reply.StatusCode);
        // A bad token is answered with "Payment refused", so this wording shows that the form was
        // turned down for its pack.
        Assert.Contains("Payment failed", await reply.Content.ReadAsStringAsync());
        // The balance alone would not reveal a payment left waiting to be reported to the game, so
        // the report must be empty too.
        Assert.Empty((await client.PostForAccountAsync("/sync/payresult"))["data"]!.AsObject());
        Assert.Equal(0, (int)(await service.Client("d").LoginAsync())["gem"]!);
    }

    /// <summary>
    /// Each row holds a label for the failure message, a content type and a body. The first body
    /// breaks off inside the headers of its second part, after a complete roleid, so fields read
    /// before the break must not be acted on. The others lack a boundary, never use it, end before
    /// the blank line that closes the headers, or are JSON.
    /// </summary>
    public static TheoryData<string, string, string> UnreadableForms() => new()
    {
        { "multipart cut before its last boundary", "multipart/form-data; boundary=XyZ",
            "--XyZ\r\nContent-Disposition: form-data; name=\"roleid\"\r\n\r\n100001\r\n--XyZ\r\nContent-Disposition: form-da" },
        { "multipart without a boundary", "multipart/form-data", "--XyZ\r\n\r\n--XyZ--\r\n" },
        { "multipart with a boundary it never uses", "multipart/form-data; boundary=XyZ", "roleid=100001&packid=1" },
        { "multipart part without headers end", "multipart/form-data; boundary=XyZ", "--XyZ\r\nContent-Disposition: form-data\r\n" },
        { "not a form at all", "application/json", "{\"roleid\":100001}" },
    };

    [Theory]
    [MemberData(nameof(UnreadableForms))]
    public async Task A_form_body_that_cannot_be_read_gets_400_with_a_reason_and_credits_nothing(string what,
        string contentType, string body)
    {
        await using var service = await TestService.StartAsync(WireMode.Plain);
        var client = service.Client("d");
        await client.LoginAsync();
        // ByteArrayContent sets no content type and leaves the body as it is, so the service gets
        // the broken pair exactly as the row gives it.
        var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);

        using var reply = await service.Http.PostAsync("/pay-wap.html", content);

        Assert.True(reply.StatusCode == HttpStatusCode.BadRequest, $"{what}: {reply.StatusCode}");
        Assert.Contains("Payment failed", await reply.Content.ReadAsStringAsync());
        Assert.Equal(0, (int)(await service.Client("d").LoginAsync())["gem"]!);
    }

    [Fact]
    public async Task An_oversized_payment_form_is_refused_with_413_and_credits_nothing()
    {
        await using var service = await TestService.StartAsync(WireMode.Plain);
        var client = await service.LoggedInClientAsync("d");

        // The padding alone is 70 * 1024 = 71680 characters. The form has no formtoken, which
        // would otherwise earn a 403, so the 413 shows that size is judged before the token.
        using var reply = await service.Http.PostAsync("/pay-wap.html", new FormUrlEncodedContent(
            [new("roleid", client.Uid!), new("packid", "1"), new("pad", new string('x', 70 * 1024))]));

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, reply.StatusCode);
        Assert.Contains("Payment failed", await reply.Content.ReadAsStringAsync());
        Assert.Equal(0, (int)(await service.Client("d").LoginAsync())["gem"]!);
    }

    [Fact]
    public async Task Paying_credits_the_pack_and_the_page_says_so()
    {
        // The game's requests are encoded in this mode, yet the payment page is still read as
        // plain HTML.
        await using var service = await TestService.StartAsync(WireMode.Aes);
        var client = await service.LoggedInClientAsync("d");

        using var reply = await service.PayOnPageAsync(client.Uid!, "3");
        var html = await reply.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        // The account starts at 0, so the gems added and the new balance are both 1150; the login
        // below confirms that the page reports what was stored.
        Assert.Contains("Payment done: 1150 gems were added", html);
        Assert.Contains("The balance is now 1150 gems", html);
        Assert.Equal(1150, (int)(await service.Client("d").LoginAsync())["gem"]!);
    }
}
