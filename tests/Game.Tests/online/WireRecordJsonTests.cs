/*
 * Pins the JSON that ProtocolJson writes and reads for the wire records. Encoding tests compare
 * the whole text, so a renamed key, a changed order or a different default fails them. Decoding
 * tests feed literal text and look at single properties, while the item list, the mail and the
 * UTF-8 name go through both directions. The tests share no state and start no server.
 */
using System.Text.Json;
using RwSocket;
using Tests.Shared;

namespace Game.Tests.Online;

[Tier(TestTier.Pure)]
public class WireRecordJsonTests
{
    [Fact]
    public void A_login_body_writes_every_text_in_order_and_an_absent_one_as_empty()
    {
        // Four of the twelve texts are set. The other eight must still be written, as "" and not
        // as null or left out.
        var body = new UserLogin { platform_type = "5", account_name = "Ann", market = "12", device_model = "M" };

        Assert.Equal(
            """{"pushtoken":"","platform_type":"5","account_name":"Ann","account_pic_url":"","country":"","language":"","timezone":"","market":"12","ostype":"","pushalarm":"","device_model":"M","device_os_ver":""}""",
            ProtocolJson.Encode(body));
    }

    [Fact]
    public void A_login_answer_without_a_token_or_account_reads_as_none_and_account_texts_default_to_empty()
    {
        var auth = ProtocolJson.Decode<UserAuth>("""{"success":true}""")!;
        Assert.True(auth.success);
        Assert.Null(auth.token);
        Assert.Null(auth.account);

        // Absent account texts do not all read alike: account_status and updated_at become "",
        // while timezone and device_os_ver stay null, so readers of those two must handle null.
        var account = ProtocolJson.Decode<UserAuth>("""{"account":{"account_idx":7,"account_id":"a-7"}}""")!.account!;
        Assert.Equal((7u, "a-7"), (account.account_idx, account.account_id));
        Assert.Equal("", account.account_status);
        Assert.Equal("", account.updated_at);
        Assert.Null(account.timezone);
        Assert.Null(account.device_os_ver);
    }

    [Fact]
    public void Keys_are_matched_exactly_and_by_case()
    {
        // Two keys differ in case and one has a trailing space. None may match, so both properties
        // keep their defaults and nothing is thrown.
        var auth = ProtocolJson.Decode<UserAuth>("""{"Success":true,"TOKEN":"t","token ":"u"}""")!;
        Assert.False(auth.success);
        Assert.Null(auth.token);
    }

    [Fact]
    public void A_player_upload_writes_its_flags_first_then_progress_in_declared_order()
    {
        // 5,000,000,000 is above the 32-bit unsigned maximum of 4,294,967,295, so narrowing exp
        // would break this test.
        var body = new UserPlayer { level = 3, exp = 5_000_000_000, gold = 10, wave = 0, level1 = 1, level5 = 2 };

        Assert.Equal(
            """{"success":false,"signed":false,"portrait":0,"level":3,"exp":5000000000,"tuts":0,"gold":10,"gem":0,"parts":0,"bullet":0,"wave":0,"level1":1,"level2":0,"level3":0,"level4":0,"level5":2}""",
            ProtocolJson.Encode(body));
    }

    /// <summary>
    /// A missing list and a null list both come back as []. In the third row the unknown key is
    /// dropped, missing numbers become 0, the negative quantity is kept, and item_type moves ahead
    /// of item_qty because writing follows the record's order and not the input's.
    /// </summary>
    [Theory]
    [InlineData("{}", """{"items":[]}""")]
    [InlineData("""{"items":null}""", """{"items":[]}""")]
    [InlineData(
        """{"items":[{"item_qty":-100,"item_type":30,"unknown":9}]}""",
        """{"items":[{"item_type":30,"item_id":0,"item_sub_id":0,"item_qty":-100,"item_reserve_qty":0,"level":0,"exclude":0}]}""")]
    public void An_item_list_reads_and_writes_back_in_wire_form(string answer, string written) =>
        Assert.Equal(written, ProtocolJson.Encode(ProtocolJson.Decode<UserInven>(answer)));

    [Fact]
    public void A_confirmation_writes_its_action_as_a_number_and_reads_its_answer()
    {
        Assert.Equal(
            """{"action":500,"items":[]}""",
            ProtocolJson.Encode(new UserItemAction { action = ItemActionType.SHOP_GOLD_PURCHASE }));

        var answer = ProtocolJson.Decode<UserItemActionResponse>(
            """{"success":true,"status":2,"action":1410,"items":[{"item_type":60,"item_id":1,"item_qty":1}]}""")!;
        Assert.Equal(eRETURNTYPE.DUPLICATE_LOGIN, answer.status);
        Assert.Equal(ItemActionType.WEAPON_POWER_UPGRADE, answer.action);
        // The text runs type, id, sub id, quantity, reserve quantity, level, exclude. Fields
        // absent from the answer show as 0, and type 60 reads as SHIP_UPGRADE.
        Assert.Equal("(SHIP_UPGRADE, 1, 0, 1, 0, 0, 0)", Assert.Single(answer.items!).ToString());
    }

    [Fact]
    public void Mission_keys_run_count_goal_reward_per_mission()
    {
        // Setting only mis_reward4 of the last mission shows the grouping: its 1 must land at the
        // very end, after that mission's own count and goal.
        Assert.Equal(
            """{"account_idx":9,"mis_cnt1":1,"mis_goal1":5,"mis_reward1":0,"mis_cnt2":0,"mis_goal2":0,"mis_reward2":0,"mis_cnt3":0,"mis_goal3":0,"mis_reward3":0,"mis_cnt4":0,"mis_goal4":0,"mis_reward4":1}""",
            ProtocolJson.Encode(new UserMission { account_idx = 9, mis_cnt1 = 1, mis_goal1 = 5, mis_reward4 = 1 }));
        Assert.Equal("""{"mis":2,"cnt":0}""", ProtocolJson.Encode(new MissionCount { mis = 2 }));
    }

    [Fact]
    public void A_mail_id_above_32_bits_survives_a_round_trip_and_unknown_keys_are_ignored()
    {
        // inbox_idx is the largest unsigned 64-bit value and expired_second is 2^32, one past what
        // 32 bits hold. Reading either through a narrower type or a double would change the
        // digits.
        const string mail = """{"success":true,"inbox":{"inbox_idx":18446744073709551615,"item_type":130,"item_id":2,"item_sub_id":0,"item_qty":1,"level":0,"title_id":0,"expired_second":4294967296}}""";
        Assert.Equal(mail, ProtocolJson.Encode(ProtocolJson.Decode<UserInboxResponse>(mail)));

        var list = ProtocolJson.Decode<UserInboxListResponse>("""{"inboxs":[],"unknown":1}""")!;
        Assert.False(list.success);
        Assert.Empty(list.inboxs!);
    }

    [Fact]
    public void Operator_and_social_records_write_absent_texts_and_lists_as_empty()
    {
        Assert.Equal(
            """{"success":false,"events":[{"idx":5000000000,"type":2,"level_min":0,"level_max":0,"condition":0,"country":"","start_date":"2025-01-31 12:00:00","end_date":""}]}""",
            ProtocolJson.Encode(new AdminEventResponse { events = [new AdminEvent { idx = 5_000_000_000, type = 2, start_date = "2025-01-31 12:00:00" }] }));
        Assert.Equal("""{"success":false,"account_idx":0,"platforms":[],"platforms_ids":[]}""", ProtocolJson.Encode(new UserRegistInfo()));
        Assert.Equal("""{"success":false,"friends":[]}""", ProtocolJson.Encode(new SocialFriendListResponse()));
        // A single absent record is written as null, unlike the absent lists above, which become
        // [].
        Assert.Equal("""{"success":true,"status":1,"borrow":null}""", ProtocolJson.Encode(new SocialBorrowResponse { success = true, status = eRETURNTYPE.NORMAL }));
    }

    /// <summary>
    /// The rows are cut-off text, the wrong kind of value, a web page in place of JSON, and a text
    /// where a boolean belongs. ThrowsAny is used because it also accepts types derived from
    /// JsonException.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("[]")]
    [InlineData("<html></html>")]
    [InlineData("""{"success":"maybe"}""")]
    public void Text_that_is_not_the_record_as_json_is_an_error(string text) =>
        Assert.ThrowsAny<JsonException>(() => ProtocolJson.Decode<UserAuth>(text));

    /// <summary>
    /// Unlike malformed text, an empty body is not an error: it decodes to null, which callers have
    /// to check.
    /// </summary>
    [Fact]
    public void Empty_text_gives_no_record() => Assert.Null(ProtocolJson.Decode<UserAuth>(""));

    [Fact]
    public void A_body_is_utf8_without_a_byte_order_mark()
    {
        var bytes = ProtocolJson.EncodeUtf8(new UserSeasonRank { name = "뭉치" });
        // A byte order mark would put 0xEF first, so a leading brace rules it out. The Korean name
        // then shows that the bytes decode as UTF-8.
        Assert.Equal((byte)'{', bytes[0]);
        Assert.Equal("뭉치", ProtocolJson.Decode<UserSeasonRank>(bytes)!.name);
    }
}
