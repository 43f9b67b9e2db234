namespace RwSocket;

/// <summary>Body of the login: the device's and the platform's facts; every text goes out, empty when absent.</summary>
public class UserLogin
{
    public string? pushtoken;

    /// <summary>The decimal text of <see cref="ePLATFORM_TYPE"/>; "99" only for the test login.</summary>
    public string? platform_type;
    public string? account_name;
    public string? account_pic_url;
    public string? country;
    public string? language;
    public string? timezone;
    public string? market;
    public string? ostype;
    public string? pushalarm;

    /// <summary>At most 99 characters.</summary>
    public string? device_model;

    /// <summary>The system description up to its first "/".</summary>
    public string? device_os_ver;
}
