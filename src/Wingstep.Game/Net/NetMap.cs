/// <summary>
/// The game service's addresses: one base address and one full URL per operation. Handlers are keyed by these
/// exact texts, so the base address is set at start-up before any service registers.
/// </summary>
public static class NetMap
{
    public static string masterurl = "";
    public static string Heart_GetInfo = "";
    public static string CreatOpenInfo = "";
    public static string ChangePwd = "";
    public static string Login = "";
    public static string GetShopInfo = "";
    public static string CostGem = "";
    public static string AddGem = "";
    public static string ShopBuy = "";
    public static string PayPage = "";
    public static string ScoreTicket = "";
    public static string ScoreSubmit = "";
    public static string ScoreBoard = "";

    static NetMap() => Build(DeploymentSettings.Current.BaseAddressFor(DeploymentSettings.Current.ServiceHostLabel));

    /// <summary>Sets the base address from a host label (see <see cref="DeploymentSettings.BaseAddressFor"/>) and rebuilds every URL.</summary>
    public static string MasterURL
    {
        set => Build(DeploymentSettings.Current.BaseAddressFor(value));
    }

    internal static void ResetClassWideState() => Build(DeploymentSettings.Current.BaseAddressFor(DeploymentSettings.Current.ServiceHostLabel));

    private static void Build(string baseAddress)
    {
        masterurl = baseAddress;
        Heart_GetInfo = baseAddress + "/sync/payresult";
        CreatOpenInfo = baseAddress + "/account/create";
        ChangePwd = baseAddress + "/account/updatepwd";
        Login = baseAddress + "/login";
        GetShopInfo = baseAddress + "/shop/list";
        CostGem = baseAddress + "/gem/cost";
        AddGem = baseAddress + "/gem/add";
        ShopBuy = baseAddress + "/shop/buy";
        PayPage = baseAddress + "/shop/paypage";
        ScoreTicket = baseAddress + "/score/ticket";
        ScoreSubmit = baseAddress + "/score/submit";
        ScoreBoard = baseAddress + "/score/board";
    }
}
