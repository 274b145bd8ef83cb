using System.Net;
using Wingstep.Service.Tests.Support;
using Wingstep.Service.Wire;

namespace Wingstep.Service.Tests.Payment;

public sealed class PaymentPageTests
{
    [Fact]
    public async Task The_page_shows_the_account_and_every_pack_with_a_pay_form_and_is_marked_a_sandbox()
    {
        await using var service = await TestService.StartAsync(WireMode.Plain);
        var client = await service.LoggedInClientAsync("d");

        using var reply = await service.Http.GetAsync($"/pay-wap.html?roleid={client.Uid}");
        var html = await reply.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.Equal("text/html", reply.Content.Headers.ContentType!.MediaType);
        Assert.Contains("SANDBOX", html);
        Assert.Contains("No money moves", html);
        Assert.Contains($"<b id=\"account\">{client.Uid}</b>", html);
        foreach (var (id, gem, price) in new[] { (1, 100, "1.00"), (6, 13000, "100.00") })
        {
            Assert.Contains($"<td>{gem} gems</td><td>{price}</td>", html);
            Assert.Contains($"name=\"packid\" value=\"{id}\"", html);
        }

        Assert.Equal(6, html.Split("<form method=\"post\" action=\"/pay-wap.html\">").Length - 1);
        Assert.Contains("form-action 'self'", reply.Headers.GetValues("Content-Security-Policy").Single());
    }

    [Theory]
    [InlineData("/pay-wap.html", "names no account")]
    [InlineData("/pay-wap.html?roleid=", "names no account")]
    [InlineData("/pay-wap.html?roleid=424242", "There is no account &quot;424242&quot;")]
    [InlineData("/pay-wap.html?roleid=%3Cscript%3Ealert(1)%3C%2Fscript%3E", "&lt;script&gt;alert(1)&lt;/script&gt;")]
    public async Task An_unknown_account_gets_a_clear_escaped_page(string address, string expected)
    {
        await using var service = await TestService.StartAsync(WireMode.Plain);

        using var reply = await service.Http.GetAsync(address);
        var html = await reply.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.NotFound, reply.StatusCode);
        Assert.Contains(expected, html);
        Assert.DoesNotContain("<script>", html);
        Assert.Contains("SANDBOX", html);
    }

    [Fact]
    public async Task Outside_a_sandbox_paying_is_refused_and_credits_nothing()
    {
        await using var service = await TestService.StartAsync(WireMode.Plain, sandbox: false);
        var client = service.Client("d");
        var before = (int)(await client.LoginAsync())["gem"]!;

        using var paid = await service.Http.PostAsync("/pay-wap.html",
            new FormUrlEncodedContent([new("roleid", client.Uid!), new("packid", "1")]));
        var after = (int)(await client.LoginAsync())["gem"]!;

        Assert.Equal(HttpStatusCode.Forbidden, paid.StatusCode);
        Assert.Contains("credits nothing", await paid.Content.ReadAsStringAsync());
        Assert.Equal(before, after);
    }

    [Theory]
    [InlineData("99", HttpStatusCode.BadRequest)]
    [InlineData("", HttpStatusCode.BadRequest)]
    [InlineData("two", HttpStatusCode.BadRequest)]
    public async Task Paying_for_a_pack_that_does_not_exist_credits_nothing(string packId, HttpStatusCode expected)
    {
        await using var service = await TestService.StartAsync(WireMode.Plain);
        var client = await service.LoggedInClientAsync("d");

        using var reply = await service.Http.PostAsync("/pay-wap.html",
            new FormUrlEncodedContent([new("roleid", client.Uid!), new("packid", packId)]));

        Assert.Equal(expected, reply.StatusCode);
        Assert.Contains("Payment failed", await reply.Content.ReadAsStringAsync());
        Assert.Empty((await client.PostForAccountAsync("/sync/payresult"))["data"]!.AsObject());
        Assert.Equal(0, (int)(await service.Client("d").LoginAsync())["gem"]!);
    }

    [Fact]
    public async Task An_oversized_payment_form_is_refused_with_413_and_credits_nothing()
    {
        await using var service = await TestService.StartAsync(WireMode.Plain);
        var client = await service.LoggedInClientAsync("d");

        using var reply = await service.Http.PostAsync("/pay-wap.html", new FormUrlEncodedContent(
            [new("roleid", client.Uid!), new("packid", "1"), new("pad", new string('x', 70 * 1024))]));

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, reply.StatusCode);
        Assert.Contains("Payment failed", await reply.Content.ReadAsStringAsync());
        Assert.Equal(0, (int)(await service.Client("d").LoginAsync())["gem"]!);
    }

    [Fact]
    public async Task Paying_credits_the_pack_and_the_page_says_so()
    {
        await using var service = await TestService.StartAsync(WireMode.Aes);
        var client = await service.LoggedInClientAsync("d");

        using var reply = await service.Http.PostAsync("/pay-wap.html",
            new FormUrlEncodedContent([new("roleid", client.Uid!), new("packid", "3")]));
        var html = await reply.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.Contains("Payment done: 1150 gems were added", html);
        Assert.Contains("The balance is now 1150 gems", html);
        Assert.Equal(1150, (int)(await service.Client("d").LoginAsync())["gem"]!);
    }
}
