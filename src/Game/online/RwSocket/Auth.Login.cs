using System.Runtime.InteropServices;
using Engine.Services;
using Game;

namespace RwSocket;

/// <summary>The three login forms; each ends in <see cref="Login(byte[], string)"/>.</summary>
public partial class Auth
{
    /// <summary>The platform's unique identifier of the device, unless set; the test login's credential.</summary>
    public string DeviceId { get; set; } = PlatformServices.Current?.Device.DeviceUniqueIdentifier ?? "";

    /// <summary>The device model the login sends; the platform's, unless set.</summary>
    public string DeviceModel { get; set; } = PlatformServices.Current?.Device.DeviceModel ?? RuntimeInformation.OSArchitecture.ToString();

    /// <summary>The operating-system description the login cuts at its first "/"; the platform's, unless set.</summary>
    public string DeviceOperatingSystem { get; set; } = PlatformServices.Current?.Device.OperatingSystem ?? RuntimeInformation.OSDescription;

    /// <summary>The sign-in: the platform credential is the bearer, the facts travel in the body.</summary>
    public Task<UserAuth> Login(string userToken, string country, string language, string platform, string pushToken, string name,
        string pic_url, string timezone, string market, string ostype, string pushalarm) =>
        Login(ProtocolJson.EncodeUtf8(WithDeviceFacts(new UserLogin
        {
            pushtoken = pushToken,
            platform_type = platform,
            account_name = name,
            account_pic_url = pic_url,
            country = country,
            language = language,
            timezone = timezone,
            market = market,
            ostype = ostype,
            pushalarm = pushalarm,
        })), userToken);

    /// <summary>
    /// The test login as platform "99" with the device id as credential; only in a development build,
    /// elsewhere it fails without sending anything.
    /// </summary>
    public async Task<UserAuth> Login()
    {
        if (!KvSceneStarter.isDevelopmentBuild())
        {
            throw new ServerRequestException(ServerRequestFailure.Refused, "POST /auth: the test login is for development builds only");
        }

        var body = WithDeviceFacts(new UserLogin { platform_type = ((int)ePLATFORM_TYPE.UNKNOWN).ToString(System.Globalization.CultureInfo.InvariantCulture) });
        return await Login(ProtocolJson.EncodeUtf8(body), GetDeviceId()).ConfigureAwait(true);
    }

    /// <summary>The model as the login sends it: its first 99 characters once it has 100 or more.</summary>
    public static string LoginDeviceModel(string? model) => model is { Length: >= 100 } ? model[..99] : model ?? "";

    /// <summary>The system description as the login sends it: up to, not including, its first "/".</summary>
    public static string LoginOperatingSystem(string? description)
    {
        var text = description ?? "";
        var slash = text.IndexOf('/', StringComparison.Ordinal);
        return slash < 0 ? text : text[..slash];
    }

    private UserLogin WithDeviceFacts(UserLogin body)
    {
        body.device_model = LoginDeviceModel(DeviceModel);
        body.device_os_ver = LoginOperatingSystem(DeviceOperatingSystem);
        return body;
    }
}
