namespace Mofurin.Game.Scene;

/// <summary>
/// The stage's tuning values, in one place, as a scene editor would hold them. The rhythm they make: a machine of
/// 15 capsules costs 30 coins, the coin field yields those 30 coins in the same half hour the empty machine takes
/// to restock, and each machine's worth of plays opens about one page of the book in the early game.
/// </summary>
public static class Tuning
{
    // Coins and capsule stock

    /// <summary>Three digits fit the coin label, and a hoard this large is never needed between sittings.</summary>
    public const int numOfCoinMax = 999;
    /// <summary>A full field is 30 coins, exactly one machine of plays, so coming back to a full field feels like a full round.</summary>
    public const int numOfDropingCoinMax = 30;
    /// <summary>One coin a minute: two minutes of real time per play, and the field fills in the half hour a restock takes.</summary>
    public const int COIN_RESPAWN_TIME = 60;
    /// <summary>One machine holds one page's worth; the 13 fixed first capsules fit in the first machine.</summary>
    public const int NUM_OF_CAPSULE_MAX = 15;
    /// <summary>Half an hour: long enough to be a break, short enough to come back the same evening; under an hour since the wait label shows minutes and seconds only.</summary>
    public const int CAPSULE_RESPAWN_TIME = 1800;

    // Present box (fortune draw of a rewarded video)

    /// <summary>小吉, the usual outcome: three plays for watching a video.</summary>
    public const int REWARD_COIN_SMALL = 6;
    /// <summary>中吉: six plays, twice the usual.</summary>
    public const int REWARD_COIN_MIDDLE = 12;
    /// <summary>大吉 (2 in 101): twenty plays, a rare treat; a video pays about 8 coins on average.</summary>
    public const int REWARD_COIN_BIG = 40;

    // The book's levels

    /// <summary>
    /// Capsules opened at which level n is reached (entries 0..12): the step grows by 5 each level (15, 20, … 65), so
    /// each page opens while most of the pages before it are owned; 10000 is beyond the 9999 cap of the capsule
    /// count, so the book's last page (level 11) never asks for a level 12.
    /// </summary>
    public static readonly int[] numOfUnlockExp = { 0, 15, 35, 60, 90, 125, 165, 210, 260, 315, 375, 440, 10000 };

    // Fever mode

    /// <summary>Every run offers fever once; the offer is used up in the run and comes back at the next start.</summary>
    public const bool isFeverOK = true;
    /// <summary>Three hours, kept for a rule that would reopen the offer after a span; nothing reads it yet.</summary>
    public const int FEVER_SPAN_TIME = 10800;
    /// <summary>A minute: long enough to notice the button and decide, short enough that it is an offer of the moment.</summary>
    public const float FEVER_OFFER_TIME = 60f;

    // Links and sharing: each is a setting with a value built in; a link reaches the system's opener only as one
    // absolute http(s) address, anything else is refused and logged

    /// <summary>The maker's page, opened by the promotion button; empty, so the button opens the about panel until one is set (--maker-page).</summary>
    public const string makerPageURL = "";
    /// <summary>The page where a player can review the game; empty, so the review dialog offers no such button until one is set.</summary>
    public const string reviewPageURL = "";
    /// <summary>The download page named at the foot of a share text; empty, so the text names none until one is set (--download-page).</summary>
    public const string downloadPageURL = "";

    // Ad network wrapper: unit ids are issued per publisher, so none is built in; set them in the settings

    /// <summary>Banner unit id (Android build); empty until the publisher's own is configured.</summary>
    public const string Android_BannerID = "";
    /// <summary>Banner unit id (iOS build); empty until configured.</summary>
    public const string iOS_BannerID = "";
    /// <summary>Bottom rectangle unit id (Android build); empty until configured.</summary>
    public const string Android_RectID = "";
    /// <summary>Bottom rectangle unit id (iOS build); empty until configured.</summary>
    public const string iOS_rectID = "";
    /// <summary>Centre rectangle unit id (Android build); empty until configured.</summary>
    public const string Android_RectID2 = "";
    /// <summary>Centre rectangle unit id (iOS build); empty until configured.</summary>
    public const string iOS_rectID2 = "";
    /// <summary>Rewarded video unit id (Android build); empty until configured.</summary>
    public const string Android_MovieID = "";
    /// <summary>Rewarded video unit id (iOS build); empty until configured.</summary>
    public const string iOS_MovieID = "";
    /// <summary>With no unit ids of our own, ask for the network's test ads so no request pretends to be a real unit.</summary>
    public const bool isTestMode = true;

    // Cross-promotion icon list

    /// <summary>Store link when no list is loaded (iOS); empty, there is no maker's page to send the player to.</summary>
    public const string default_iOS_URL = "";
    /// <summary>Store link when no list is loaded (Android); empty for the same reason.</summary>
    public const string default_Android_URL = "";
    /// <summary>Half a minute per icon: long enough to read a caption, short enough to show a few games in a sitting.</summary>
    public const int reflashTime = 30;
    /// <summary>Address of the icon list (one address for all platforms); empty, so no download is tried until one is set.</summary>
    public const string textURL = "";
    /// <summary>Address of the icon list for the iOS build of the per-platform variant; empty until set.</summary>
    public const string iOS_textURL = "";
    /// <summary>Address of the icon list for the Android build of the per-platform variant; empty until set.</summary>
    public const string Android_textURL = "";
}
