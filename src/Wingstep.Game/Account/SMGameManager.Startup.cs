using NetCore;
using Wingstep.Engine.Diagnostics;

/// <summary>The start-up of the online layer: log switch, request manager and endpoint setup, device id, login.</summary>
public sealed partial class SMGameManager
{
    /// <summary>Switches the log output on or off when the component is created.</summary>
    public bool ShowLog = true;

    /// <summary>Application id, copied into the request manager at start-up; the scene sets it from the deployment settings.</summary>
    public string APPID = "";

    /// <summary>
    /// Host label of the game service; every endpoint URL is rebuilt from it at start-up. The scene sets it from
    /// the deployment settings.
    /// </summary>
    public string MasterURL = "";

    /// <summary>Read by nothing; kept with the other settings of the component.</summary>
    public string EDITOR_OS = "540000";

    /// <summary>The bridge component on the same object, looked up at start-up; its operations need no instance.</summary>
    public SdkScript? SDK;

    /// <summary>Once when the scene starts, by the live instance only: configure, find the device id, log in.</summary>
    public void InitGame()
    {
        if (HttpManager.Instance is not { } manager)
        {
            Log.Error("No request manager in the scene: the online layer does not start.");
            return;
        }
        manager.Appid = APPID;
        // Before the login service exists, so its handlers register under the configured host's URLs.
        NetMap.MasterURL = MasterURL;
        SDK = GameObject.GetComponent<SdkScript>();
        try
        {
            var id = getdeviceid();
            Log.Info("获取设备号：" + id);
            manager.Deviceid = string.IsNullOrEmpty(id) ? "1" : id;
            Log.Info("获取设备号(默认为1)：" + manager.Deviceid);
        }
        catch (Exception e)
        {
            Log.Error("设备号获取失败：" + e.Message);
        }
        LoginNet.Instacne.AutoLogin();
    }

    /// <summary>The SDK's device id; any failure of the call gives the empty text.</summary>
    public string? getdeviceid()
    {
        try
        {
            return SdkScript.GetDeviceId("Main Camera");
        }
        catch (Exception)
        {
            return "";
        }
    }

    protected override void OnCreated()
    {
        Log.Enabled = ShowLog;
        MakeSingleton();
    }

    protected override void OnStarted()
    {
        // A copy brought by a later scene load is already on its way out and must not start anything.
        if (ReferenceEquals(instance, this)) InitGame();
    }
}
