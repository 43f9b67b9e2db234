/*
 * Shapes the board's JSON for the deserializer: TryRead fills the outer object, Handle branches on
 * its message, and Pick takes one language's text.
 */
namespace Game;

/// <summary>The board's answer, read by public field name.</summary>
public partial class GprMgr
{
    public sealed class GPRDataStruct
    {
        public int status;
        public MessageStruct? message;
    }

    public sealed class MessageStruct
    {
        public int ssn;
        public string? bundleid;
        public int market;
        public string? version;
        /// <summary>
        /// Handle branches on this status, not on the outer one; its values must match eGPRStatus.
        /// </summary>
        public int status;
        public string? serverurl;
        public string? marketurl;
        public LocalizedMessage? market_msg;
        public LocalizedMessage? uc_msg;
        public string? uc_sdate;
        public string? uc_edate;
        public string? created_at;
        public string? updated_at;
    }

    public sealed class LocalizedMessage
    {
        public string? en;
        public string? jp;
        public string? ko;
    }
}
