namespace Mofurin.Game.Art;

/// <summary>
/// Every resource path the art library draws, in one table so the scene code names them by constant.
/// World sizes are at the 6.4-unit-wide stage.
/// </summary>
public static class ArtPaths
{
    // Characters and story (names fixed by the game's resource lookups).
    public static string Dot(int itemNo) => "Dots/" + itemNo.ToString("D3");          // 2 x 2, pixel dots
    public static string DotBase(int itemNo) => Dot(itemNo) + "_d";                   // 2 x 2, backing under the dots
    public static string Comic(int episode) => "Comic/comic" + episode.ToString("D3"); // 4.5 x 12.6, four panels
    public const string Alien = "Image/alien";          // 2.6 x 2.6, the story page picture
    public const string PinOrange = "Image/pinOrange";  // 0.5 x 0.5, the key holder's pin

    // The machine.
    public const string MachineGlobe = "Stage/machineGlobe";        // 4.3 x 4.3, clear dome, centre of the capsules' room
    public const string MachineBody = "Stage/machineBody";          // 4.8 x 3.6, pink body with top cap
    public const string MachineCoinSlot = "Stage/machineCoinSlot";  // 0.7 x 1.0
    public const string MachineLeverBase = "Stage/machineLeverBase"; // 1.3 x 1.3, round dial the lever turns on
    public const string MachineLever = "Stage/machineLever";        // 1.3 x 1.3, the handle bar
    public const string MachineLeverShadow = "Stage/machineLeverShadow"; // 1.3 x 1.3
    public const string MachineOutlet = "Stage/machineOutlet";      // 1.4 x 1.0, the opening the capsule drops into
    public const string MachineSara = "Stage/machineSara";          // 0.9 x 0.9, round stock gauge, 300° dial from the top clockwise
    public const string MachineHari = "Stage/machineHari";          // 0.1 x 0.4, gauge needle, pivot at its foot
    public const string SlotCoin = "Stage/slotCoin";                // 0.45 x 0.45, coin sinking into the slot
    public const string SideBack = "Stage/sideBack";                // 0.64 x 0.64, tile for the bars beside a wide window
    public const string FadeBack = "Stage/fadeBack";                // 6.4 x 12, white sheet tinted to dim the stage

    // Capsules, by the colour of their kind.
    public const string CapsuleOrange = "Stage/capsuleOrange", CapsuleRed = "Stage/capsuleRed", CapsulePurple = "Stage/capsulePurple",
        CapsuleGreen = "Stage/capsuleGreen", CapsuleBlue = "Stage/capsuleBlue", CapsuleYellow = "Stage/capsuleYellow"; // 0.72 x 0.72
    public static readonly string[] Capsules = { CapsuleOrange, CapsuleRed, CapsulePurple, CapsuleGreen, CapsuleBlue, CapsuleYellow };
    public const string CapsuleUp = "Stage/capsuleUp";              // 0.72 x 0.4, clear upper half
    public const string CapsuleDownOrange = "Stage/capsuleDownOrange", CapsuleDownRed = "Stage/capsuleDownRed", CapsuleDownPurple = "Stage/capsuleDownPurple",
        CapsuleDownGreen = "Stage/capsuleDownGreen", CapsuleDownBlue = "Stage/capsuleDownBlue", CapsuleDownYellow = "Stage/capsuleDownYellow"; // 0.72 x 0.4
    public static readonly string[] CapsuleDowns = { CapsuleDownOrange, CapsuleDownRed, CapsuleDownPurple, CapsuleDownGreen, CapsuleDownBlue, CapsuleDownYellow };
    public static readonly string[] Outlines = { "Stage/outline0", "Stage/outline1", "Stage/outline2", "Stage/outline3" }; // corners of the glow around the picture, 1 x 1

    // Coins and the coin field.
    public const string CoinYellow = "Stage/coinYellow", CoinBlue = "Stage/coinBlue", CoinOrange = "Stage/coinOrange",
        CoinPurple = "Stage/coinPurple", CoinBlack = "Stage/coinBlack"; // 0.6 x 0.6
    public static readonly string[] Coins = { CoinYellow, CoinBlue, CoinOrange, CoinPurple, CoinBlack };
    public const string CoinField = "Stage/coinField";              // 6.4 x 7, meadow below the machine

    // Backgrounds by progress, and the small characters living in them.
    public static readonly string[] Backs = { "Stage/back0", "Stage/back1", "Stage/back2" }; // 6.4 x 12: shop by day, evening, starry night
    public static readonly string[] BackChars = { "Stage/backChar0", "Stage/backChar1", "Stage/backChar2", "Stage/backChar3", "Stage/backChar4", "Stage/backChar5" }; // 0.9 x 0.9
    public const string BackBall = "Stage/backBall";                 // 0.5 x 0.5, the bouncing ball that moves back and forth
    public const string BackCloud = "Stage/backCloud";               // 2 x 1

    // The collection book.
    public const string BookPage = "Book/page";                 // 6.2 x 8.6
    public const string BookChain = "Book/chain";               // 0.16 x 0.3, one link
    public const string BookKeyHolder = "Book/keyHolderFrame";  // 1.1 x 1.3, frame the character hangs in
    public const string BookPadlock = "Book/padlock";           // 0.6 x 0.7
    public const string BookMedal = "Book/medal";               // 1 x 1.2
    public const string BookLockPanel = "Book/lockPanel";       // 3.6 x 1.2
    public const string BookKeyIcon = "Book/keyIcon";           // 0.5 x 0.5
    public const string BookCapsuleIcon = "Book/capsuleIcon";   // 0.5 x 0.5

    // Windows and panels.
    public const string ItemWindow = "UI/itemWindow";           // 5.8 x 7.4
    public const string MessageWindow = "UI/messageWindow";     // 5.6 x 1.5
    public const string PresentPanel = "UI/presentPanel";       // 5.6 x 5.6
    public const string PresentBox = "UI/presentBox";           // 2 x 2
    public const string PresentBoxOpen = "UI/presentBoxOpen";   // 2 x 2, the box opened to its fortune
    public const string SoundPanel = "UI/soundPanel";           // 4.8 x 4.4, the desktop's sound settings
    public const string WaitWindow = "UI/waitWindow";           // 5.4 x 4.2, restock wait window
    public const string CompPanel = "UI/compPanel";             // 5.8 x 5, completion panel
    public const string DemoBack = "UI/demoBack";               // 6.4 x 12, backdrop of the story viewer

    // The opening.
    public const string MakerLogo = "Opening/makerLogo";        // 4 x 2
    public const string TitleLogo = "Opening/titleLogo";        // 5.8 x 3
    public static readonly string[] Prologue = { "Opening/prologue1", "Opening/prologue2", "Opening/prologue3" }; // 6.4 x 11.4
    public static readonly string[] PrologueWords = { "Opening/prologueWords1", "Opening/prologueWords2", "Opening/prologueWords3" }; // 5.8 x 1.88

    // Tutorial prompts, in the order of the stages.
    public static readonly string[] Tutorial = { "Tutorial/prompt1", "Tutorial/prompt2", "Tutorial/prompt3", "Tutorial/prompt4", "Tutorial/prompt5" }; // 3.4 x 1.4

    // Buttons.
    public const string BtnBook = "UI/btn_book", BtnCoin = "UI/btn_coin", BtnMachine = "UI/btn_machine", BtnBonus = "UI/btn_bonus",
        BtnPresent = "UI/btn_present", BtnFever = "UI/btn_fever", FeverNyanko = "UI/feverNyanko", BtnG = "UI/btn_g", BtnG2 = "UI/btn_g2",
        BtnSkip = "UI/btn_skip", BtnShare = "UI/btn_share", BtnPageL = "UI/btn_pageL", BtnPageR = "UI/btn_pageR", BtnPage = "UI/btn_page",
        BtnGroupL = "UI/btn_groupL", BtnGroupR = "UI/btn_groupR", BtnClose = "UI/btn_close", BtnHazure = "UI/btn_hazure",
        BtnReview = "UI/btn_review", BtnStory = "UI/btn_story", BtnOk = "UI/btn_ok",
        // the desktop's sound settings: the ♪ that opens them, the volume steps and the mute's blank pill
        BtnSound = "UI/btn_sound", BtnSoundDown = "UI/btn_soundDown", BtnSoundUp = "UI/btn_soundUp", BtnSoundMute = "UI/btn_soundMute";
    /// <summary>The light, greyed look of a main button that cannot be pressed now.</summary>
    public static string Off(string button) => button + "_off";
    public static readonly string[] MainButtons = { BtnBook, BtnCoin, BtnMachine, BtnBonus };
    public const string CounterPanel = "UI/counterPanel";       // 1.7 x 0.66, the plate under a counter at the top
    public static readonly string[] Buttons = { BtnBook, BtnCoin, BtnMachine, BtnBonus, BtnPresent, BtnFever, FeverNyanko, BtnG, BtnG2, BtnSkip, BtnShare,
        BtnPageL, BtnPageR, BtnPage, BtnGroupL, BtnGroupR, BtnClose, BtnHazure, BtnReview, BtnStory, BtnOk,
        BtnSound, BtnSoundDown, BtnSoundUp, BtnSoundMute };

    // Sharing, the review dialog and the promotion button.
    public const string SharePanel = "UI/sharePanel";           // 5.9 x 10.4, the share sheet
    public const string ReviewWindow = "UI/reviewWindow";       // 5.4 x 4.4
    public const string BtnShareCopy = "UI/btn_shareCopy", BtnShareOpen = "UI/btn_shareOpen", BtnShareClose = "UI/btn_shareClose"; // 1.7 x 0.9
    public const string BtnReviewPage = "UI/btn_reviewPage";    // 2.4 x 0.9
    public const string BtnMore = "UI/btn_more";                // 1.6 x 0.9, the maker's page
    public const string ShareLogo = "UI/shareLogo";             // 3.4 x 1, the game's name stamped on a share's screenshot
    public const string AboutWindow = "UI/aboutWindow";         // 5.9 x 10.4, the about panel

    // House ads and the rewarded video.
    public const string IconAdFrame = "UI/iconAdFrame";     // 1.1 x 1.1, the plate under a promotion icon
    public const string IconAdDefault = "UI/iconAdDefault"; // 1 x 1, the icon shown without a fetched picture
    public static readonly string[] AdBanners = { "Ads/banner0", "Ads/banner1", "Ads/banner2" };          // 5.7 x 0.9, the house banners
    public static readonly string[] AdRectangles = { "Ads/rectangle0", "Ads/rectangle1", "Ads/rectangle2" }; // 5.3 x 4.4, the house rectangles
    public static readonly string[] AdVideo = { "Ads/video0", "Ads/video1", "Ads/video2" }; // 6.4 x 11.4, frames of the video

    // Particle sprites.
    public static readonly string[] StarByRarity = { "Particles/star_N", "Particles/star_R", "Particles/star_SR", "Particles/star_UR" }; // 0.5 x 0.5
    public const string Puff = "Particles/puff", Smoke = "Particles/smoke", Firework = "Particles/firework", ChangeFlash = "Particles/changeFlash",
        UnlockBurst = "Particles/unlockBurst", CoinStar = "Particles/coinStar", SpawnSparkle = "Particles/spawnSparkle", Heart = "Particles/heart";
    public static readonly string[] Particles = { Puff, Smoke, Firework, ChangeFlash, UnlockBurst, CoinStar, SpawnSparkle, Heart };

    // The notifier's question and its two answers.
    public const string NotifyAskPanel = "UI/notifyAsk";          // 5.4 x 4.6
    public const string BtnNotifyYes = "UI/btn_notifyYes", BtnNotifyNo = "UI/btn_notifyNo"; // 2.2 x 0.9, はい and いいえ
    // In its place where nothing delivers: the notice that reminders are off here, and its close.
    public const string NotifyOffPanel = "UI/notifyOff";          // 5.4 x 4.6
    public const string BtnNotifyClose = "UI/btn_notifyClose";    // 2.2 x 0.9, とじる

    // The game's icon for the desktop and the window, at the sizes desktops ask for.
    public static readonly int[] IconSizes = { 16, 24, 32, 48, 64, 128, 256, 512 };
    public static string AppIcon(int px) => "App/icon" + px;

    // Sounds: the clip names.
    public const string CatSE = "catSE"; // the four voices are catSE0 .. catSE3
    public static readonly string[] SoundEffects =
    {
        "noCoinSE", "coinSpawnSE", "coinGetSE", "gachaCoinSE", "gachaSE1", "gachaSE2", "gachaSE3", "capsuleOpenSE", "newItemSE",
        "catSE0", "catSE1", "catSE2", "catSE3", "bonusCapsule2SE", "capsuleSpawnSE", "capsuleHitSE", "capsuleHit2SE", "capsuleHit3SE",
        "feverSE", "feverBtnSE", "ShareBonusSE", "boxOpenSE", "buttonPushSE", "compSE", "unlockSE", "trumpetSE", "chainSE", "breakSE",
        "waitSE", "bonusStartSE", "postSE", "dogSE",
    };
    /// <summary>The tracks, indexed by the music player's track number.</summary>
    public static readonly string[] Music = { "BGM_NORMAL", "BGM_BONUS", "ME_CHANGE", "BGM_OPENNING", "BGM_DEMO1", "BGM_DEMO2" };
}
