/*
 * Carries the account record of a login inside UserAuth. ProtocolJson reads and writes the public
 * fields under their exact names and in declared order, so renaming or moving a field changes the
 * JSON.
 */
namespace RwSocket;

/// <summary>The player's account inside the login answer; the game reads only its index and text id.</summary>
public class UserAccount
{
    public uint account_idx;
    public string? account_id;
    public uint account_type;
    public string? account_status = "";
    public string? account_name = "";
    public string? account_pic_url = "";
    public string? sanction_sdate = "";
    public string? sanction_edate = "";
    public string? visit_day = "";
    public uint visit_cnt;
    public uint visit_cnt2;
    public uint invite_type;
    public string? invite_info = "";
    public uint sms_alarm;
    public uint push_alarm;
    public uint push_token_os;
    public string? push_token = "";
    public uint curr_market;
    public uint os_type;
    public uint market;
    public string? country = "";
    public string? language = "";
    public string? reg_date = "";
    public string? unreg_date = "";
    public uint cancel_unreg_cnt;
    public string? last_login_date = "";
    /// <summary>
    /// Without an initial value this text stays null when the answer has no such key, while a text
    /// that starts as "" stays empty. ProtocolJson writes both as "".
    /// </summary>
    public string? timezone;
    public string? platform_type;
    public string? device_model;
    public string? device_os_ver;
    public string? created_at = "";
    public string? updated_at = "";
}
