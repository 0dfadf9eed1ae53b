/*
 * Draws small character-coded sprites (hats, hand-held things, wings, tails, seas of sand) onto a
 * character that is already in the pixel grid. The table of sprites is indexed by name when the
 * class initialises; PropNamed turns a name into an entry and DrawProp paints it. DrawProp works
 * out an anchor from the character's Frame, adds the entry's own offset, clamps the result into
 * the picture and then copies the sprite cell by cell through the palette in Ch. Props behind the
 * character are hidden by testing the grid's body mask, not by drawing order, so the body has to
 * be in the grid first. Props in front get a darkened rim afterwards from Separate, and one entry
 * also cuts a piece out of the body before it is drawn.
 */
using System;
using System.Collections.Generic;
using SkiaSharp;

namespace Mofurin.Game.Art;

public static partial class DotPainter
{
    /// <summary>Where a prop sits on the character.</summary>
    enum At
    {
        /// <summary>
        /// A place added to this enum also needs a case in DrawProp, whose default branch throws,
        /// and a mention in Prop.behind if the body is to hide it.
        /// </summary>
        Top,    // on the head, its last two rows resting on it
        Face,   // over the eyes
        Neck,   // under the mouth
        Hand,   // held at the right side
        Left,   // at the left side
        Below,  // under the feet, in front
        Float,  // in the air by the upper right
        Around, // round the middle, in front
        Back,   // behind the body, centred
        Sides,  // behind, one on each side (drawn on the left, mirrored)
        Tail,   // behind, at the lower right
    }

    /// <summary>
    /// One immutable table entry: a picture, the place it is anchored to and a nudge from there. It
    /// holds no colours of its own, since the letters in its rows are resolved against the body and
    /// accent colours at drawing time, so one entry serves characters of different colours.
    /// </summary>
    sealed class Prop
    {
        /// <summary>
        /// The lookup key, compared exactly. DrawProp also tests for the literal "bite", and
        /// RareOrnaments repeats some names as plain strings, so a rename has to be carried through
        /// to those places by hand.
        /// </summary>
        public readonly string name;
        public readonly At at;
        /// <summary>
        /// Rows from top to bottom, one character per pixel. Rows may differ in length: the longest
        /// one sets the width used for placing, and cells missing at the right end of a shorter row
        /// are simply not drawn.
        /// </summary>
        public readonly string[] rows;
        /// <summary>
        /// Pixels added to the anchor before clamping, positive being right and down. For At.Sides
        /// the mirrored copy moves the opposite way, so dx = 1 brings both halves one pixel nearer
        /// the middle and dx = -1 spreads them apart.
        /// </summary>
        public readonly int dx, dy;
        /// <summary>
        /// Decides two things in DrawProp: such a prop is left out wherever the body is, and it
        /// gets no rim from Separate.
        /// </summary>
        public bool behind => at is At.Back or At.Sides or At.Tail;
        /// <summary>
        /// With no row arguments, as for "none", params gives an empty array and not null, which is
        /// what lets DrawProp test rows.Length directly.
        /// </summary>
        public Prop(string name, At at, int dx, int dy, params string[] rows) { this.name = name; this.at = at; this.dx = dx; this.dy = dy; this.rows = rows; }
    }

    /// <summary>
    /// The sprite palette: b/B/h the body (its colour, darker, lighter), a/A/i the accent likewise; the rest fixed colours;
    /// x is clear glass. "." leaves the pixel alone.
    /// </summary>
    static SKColor Ch(char c, SKColor body, SKColor accent) => c switch
    {
        'b' => body, 'B' => ArtCanvas.Darker(body, 0.25f), 'h' => ArtCanvas.Lighter(body, 0.5f),
        'a' => accent, 'A' => ArtCanvas.Darker(accent, 0.3f), 'i' => ArtCanvas.Lighter(accent, 0.5f),
        'w' => new SKColor(0xff, 0xff, 0xfc), 'k' => new SKColor(0x5a, 0x3a, 0x48), 'q' => new SKColor(0x4a, 0x44, 0x50),
        'g' => new SKColor(0xff, 0xd4, 0x4a), 'G' => new SKColor(0xd8, 0xa0, 0x20), 'r' => new SKColor(0xf0, 0x60, 0x6a), 'R' => new SKColor(0xc0, 0x3c, 0x4c),
        'p' => new SKColor(0xff, 0xa0, 0xbc), 'P' => new SKColor(0xff, 0xd0, 0xdc), 'o' => new SKColor(0xff, 0x9c, 0x40), 'y' => new SKColor(0xff, 0xe8, 0x60),
        'f' => new SKColor(0xff, 0xc0, 0x40), 'e' => new SKColor(0x7c, 0xd6, 0x8c), 'E' => new SKColor(0x4f, 0xae, 0x62), 'n' => new SKColor(0xc0, 0x8a, 0x5c),
        'N' => new SKColor(0x8a, 0x5a, 0x3c), 't' => new SKColor(0xec, 0xcc, 0x9c), 's' => new SKColor(0xa8, 0xdc, 0xff), 'S' => new SKColor(0x6a, 0xa8, 0xe8),
        'u' => new SKColor(0x5c, 0x68, 0xa0), 'v' => new SKColor(0xc8, 0xaa, 0xf4), 'V' => new SKColor(0x8a, 0x60, 0xc8), 'l' => new SKColor(0xe8, 0xe8, 0xf0),
        'L' => new SKColor(0xa8, 0xa8, 0xb8), 'D' => new SKColor(0x70, 0x70, 0x80), 'c' => new SKColor(0xff, 0xf0, 0xd0), 'm' => new SKColor(0xb0, 0xf0, 0xd0),
        'x' => new SKColor(0xff, 0xff, 0xff, 90), 'X' => new SKColor(0xc8, 0xe8, 0xff, 120),
        _ => throw new ArgumentException("no such sprite colour: " + c),
    };

    /// <summary>
    /// Has to stay above PropByName and PropNames, because static field initialisers run in textual
    /// order and both of those read this array. The order of entries is also the order of
    /// PropNames. To add a prop, use only letters that Ch knows plus "."; an unknown letter is not
    /// noticed until the prop is drawn. Size matters too: the clamps in DrawProp need width and
    /// height to be at most SIZE - 2 * INNER.
    /// </summary>
    static readonly Prop[] Props =
    {
        new Prop("none", At.Top, 0, 0),
        // home
        new Prop("zzz", At.Float, 0, 0, "...SSSS", ".....S.", "....S..", "...SSSS", "SSS....", ".S.....", "SSS...."),
        new Prop("foxtail", At.Hand, 1, -5, ".ee.", "eyye", "eyye", "eyye", ".ee.", "..E.", "..E.", ".E..", ".E..", ".E.."),
        new Prop("sun", At.Float, 0, 0, "...o...", ".o.y.o.", "..yyy..", "oyyyyyo", "..yyy..", ".o.y.o.", "...o..."),
        new Prop("book", At.Hand, 0, 0, "aaaaaa", "aiiiiw", "aiiiiw", "aiiiiw", "aaaaaa", "AAAAA."),
        new Prop("bow", At.Top, 6, 0, "aa...aa", "aaa.aaa", "aaaAaaa", "aaa.aaa", "aa...aa"),
        new Prop("nightcap", At.Top, 1, 0, "........ww", "......aaww", "....aaaa..", "..aaaaaa..", ".aaaaaaaa.", "wwwwwwwwww", "wwwwwwwwww"),
        new Prop("alarmbells", At.Top, 0, 0, ".gg......gg.", "gggg.kk.gggg", "gGGg.kk.gGGg", "..k......k..", "..k......k.."),
        new Prop("toast", At.Hand, 0, 0, ".nnnn.", "nttttn", "nttttn", "ntyytn", "nttttn", "nnnnnn"),
        new Prop("letter", At.Hand, 0, 0, "wwwwwww", "wLwwwLw", "wwLwLww", "wwwrwww", "wwwwwww"),
        new Prop("postcap", At.Top, 0, 0, "...BBBBBBBBBB...", ".BBBBBBBBBBBBBB.", "BBhhhhhhhhhhhhBB", "BBBBBBBBBBBBBBBB"),
        new Prop("buttoncrown", At.Top, 0, 0, "rrr..sss..ppp.", "rkr..sks..pkp.", "rrr..sss..ppp.", "g.g..g.g..g.g.", "gggggggggggggg", "gGgGgGgGgGgGgG"),
        // rabbits and the meadow
        new Prop("wateringcan", At.Hand, 0, -1, "....S....", ".SSSSS..S", "SsssssSS.", "SsssssS..", "SsssssS..", ".SSSSS..."),
        new Prop("cake", At.Hand, 0, 0, "..r..", "wwwww", "ppppp", "wwwww", "ttttt"),
        new Prop("whoosh", At.Left, 0, 2, "LLLL..", "......", "..LLLL", "......", "LLLL.."),
        new Prop("mochi", At.Hand, 0, 0, "..ee..", ".wwww.", "wwwwww", "wwwwww", ".llll."),
        new Prop("dandelion", At.Hand, 0, -6, ".w.w.", "wlwlw", ".www.", "wlwlw", ".wEw.", "..E..", "..E..", "..E..", "..E.."),
        new Prop("medal", At.Neck, 0, 0, "r....r", ".r..r.", "..rr..", ".gggg.", ".gGGg.", ".gggg."),
        new Prop("shell", At.Top, 0, 2, ".....nnnnnn.....", "...nnaaaaaann...", "..naaAAaaAAaan..", ".naaaaAAAAaaaan.", "naaAAaaaaaaAAaan", "nnnnnnnnnnnnnnnn"),
        new Prop("note", At.Float, -1, 2, "..kkk", "..k.k", "..k..", "..k..", "kkk..", "kkk.."),
        new Prop("flowercrown", At.Top, 0, 0, ".p..y..p..y..p.", "pyp.ypy.pyp.ypy", ".p.EyEE.pEEyE.p", "EEEEEEEEEEEEEEE"),
        new Prop("clovertiara", At.Top, 0, 0, "......ee......", ".....eEEe.....", "...g.eEEe.g...", "..gGg.ee.gGg..", ".gggggggggggg.", "gGgGgGgGgGgGgG"),
        // sweets
        new Prop("umbrella", At.Hand, 0, -9, "..aaaaa..", ".aiaiaia.", "aaaaaaaaa", "a.a.k.a.a", "....k....", "....k....", "....k....", "....k....", "....k....", "....kk...", "......k.."),
        new Prop("cherry", At.Hand, 0, -2, "...E", "..E.", ".E..", "rr..", "rrr.", "wrr.", ".r.."),
        new Prop("knife", At.Hand, 0, -3, "..l", ".ll", ".ll", "lll", "ll.", "n..", "n..", "N.."),
        new Prop("candywrap", At.Sides, 0, 0, "a...", "aa..", "aaaa", "aa..", "a..."),
        new Prop("beret", At.Top, 2, 0, "....A....", ".aaaaaaa.", "aaaaaaaaa", ".AAAAAAA."),
        new Prop("skewer", At.Below, 0, 2, "..N..", "..N..", "..N.."),
        new Prop("cherrytop", At.Top, 0, -1, "......E.", ".....E..", "...rrr..", "..rrwrr.", "..rrrrr.", "...rrr.."),
        new Prop("candytiara", At.Top, 0, 0, "..p...s...y...", ".pwp.sws.ywy..", "..p...s...y...", ".ai..ai..ai..a", "aiaiaiaiaiaiai", "iaiaiaiaiaiaia"),
        new Prop("knifeandfork", At.Hand, 0, 0, "l.l", "lll", ".l.", ".l.", ".l."),
        // the forest
        new Prop("acorncap", At.Top, 0, 0, ".....NN.....", "...nnNNnn...", ".nNnNnNnNnN.", "nNnNnNnNnNnN", "NnNnNnNnNnNn"),
        new Prop("bushytail", At.Tail, 0, 0, "....bbb.", "...bhhbb", "...bhbbb", "....bbbb", ".....bbb", "....bbb.", "..bbbb..", "bbbb....", "bbb....."),
        new Prop("mushroomcap", At.Top, 0, 1, ".....rrrrrr.....", "...rrwwrrrrrr...", "..rrwwrrrrwwrr..", ".rrrrrrrrrwwrrr.", "rrwwrrrrrrrrrwrr", "rrwwrrrwwrrrrrrr", "RRRRRRRRRRRRRRRR"),
        new Prop("honeypot", At.Hand, 0, 0, ".yyyy.", "nnnnnn", ".nyyn.", "nnnnnn", "nnnnnn", ".nnnn."),
        new Prop("beewings", At.Sides, 1, -4, ".xxx", "xxxx", "xxxx", ".xx."),
        new Prop("glasses", At.Face, 0, 0, ".kkkk..kkkk.", "kxxxxkkxxxxk", "kxxxxk.kxxxxk", ".kkkk...kkkk"),
        new Prop("leafhat", At.Top, 0, -1, "......E", "...eeE.", ".eeeEe.", "eeeEee.", ".EEee..", "..e...."),
        new Prop("bigtail", At.Tail, 0, 0, ".....ww", "....bww", "...bbbb", "..bbbb.", ".bbbb..", "bbbb...", "bbb...."),
        new Prop("rays", At.Back, 0, -9, "y.....y.....y", ".y....y....y.", "..y...y...y..", "...y.....y..."),
        new Prop("map", At.Hand, 0, 0, "tttttt", "tRtttt", "ttEEtt", "tttEtt", "tttttR", "tttttt"),
        new Prop("signpost", At.Hand, 0, -6, "nnnnnn.", "nwwwwnn", "nnnnnn.", "..N....", "..N....", "..N....", "..N....", "..N...."),
        new Prop("roof", At.Top, 0, 2, ".......RR.......", ".....RRaaRR.....", "...RRaaaaaaRR...", ".RRaaaaaaaaaaRR.", "RRRRRRRRRRRRRRRR"),
        new Prop("leaf", At.Hand, 0, -2, "..ee.", ".eeEe", "eeEe.", "eEee.", "Ee...", "E...."),
        new Prop("antlers", At.Top, 0, 0, "n.n........n.n", "nnn.e....e.nnn", ".n..nee.een..n", ".nnnn......nnnn", "....n......n...", "....nn....nn..."),
        // the sea
        new Prop("jellylegs", At.Below, 0, 5, ".a..a..a..a..a.", ".a..a..a..a..a.", "..a..a..a..a..a", "..a..a..a..a..a", ".a..a..a..a..a.", ".a..a..a..a..a."),
        new Prop("sand", At.Below, 0, 1, "..tttttttttttttt..", "tttnttttttnttttttt"),
        new Prop("goggles", At.Top, 0, 3, ".kkkk....kkkk.", "ksssskkkkssssk", "ksxsskkkksxssk", ".kkkk....kkkk."),
        new Prop("clam", At.Neck, 0, 0, "..pppp..", ".pPpPpp.", "pPpPpPpp", "pppppppp", ".pppppp."),
        new Prop("sweat", At.Float, -6, 8, ".s.", "sss", "sws", ".s."),
        new Prop("ball", At.Top, 0, -1, "..rrww..", ".rrrwwS.", "rrrrwSSS", "yyywwSSS", ".yywwSS.", "..yww..."),
        new Prop("octolegs", At.Below, 0, 3, "bb.bb.bb.bb.bb.bb", "bb.bb.bb.bb.bb.bb", ".bb.b..bb..b.bb.", ".b..bb.b.bb..b.."),
        new Prop("dorsal", At.Top, 0, 1, "..bb..", ".bbb..", ".bbbb.", "bbbbbb"),
        new Prop("bottle", At.Hand, 0, -3, ".nn.", ".ss.", ".ss.", "ssss", "swws", "swws", "ssss", "ssss"),
        new Prop("surfboard", At.Back, 12, 0, ".aa.", "aiia", "aiia", "aAAa", "aiia", "aiia", "aiia", "aiia", "aAAa", "aiia", "aiia", ".aa."),
        new Prop("palmtree", At.Top, 3, 0, ".eee...eee.", "eeEee.eeEee", "e...eNe...e", "...ee.ee...", ".....N.....", ".....N.....", ".....N.....", "....NN....."),
        new Prop("spout", At.Top, 0, 0, "s..s..s", ".s.s.s.", "..sss..", "...s...", "...s...", "...s..."),
        new Prop("coral", At.Top, 0, 0, "a..a...a..a", "a.aa...aa.a", "aaa.....aaa", ".aa.....aa.", "..a.....a.."),
        new Prop("startail", At.Tail, 0, 0, "....a..a", "....aiia", ".....aa.", "....aa..", "..aaa...", "aaaa...."),
        // the sky
        new Prop("raindrops", At.Below, 0, 3, "s...s...s", "s.......s"),
        new Prop("paperplane", At.Top, 0, 0, "ww..........", "wwwww.......", "wlwwwwwww...", ".wllllwwwwww", "..wwwwwwwll.", "...wwll....."),
        new Prop("balloon", At.Hand, 0, -10, ".rrrr.", "rrwrrr", "rwrrrr", "rrrrrr", ".rrrr.", "..rr..", "...k..", "...k..", "..k...", "..k...", "...k.."),
        new Prop("gust", At.Left, 0, -2, ".ss...", "s..s..", "...s..", "sss...", "......", "..sss.", "s....s", "....s."),
        new Prop("rainbowtail", At.Tail, 0, 0, "......rr", ".....ooo", "....yyy.", "...eee..", "..sss...", "vvvv...."),
        new Prop("kite", At.Float, 0, 0, "..a..", ".aaa.", "aaiaa", ".aaa.", "..a..", "...k.", "....k"),
        new Prop("forktail", At.Tail, 0, 0, "......b", ".....bb", "...bbb.", "bbbb...", "...bbb.", ".....bb", "......b"),
        new Prop("bolt", At.Float, 0, 2, "..yy", ".yy.", "yyyy", ".yy.", "yy..", "y..."),
        new Prop("nest", At.Below, 0, 2, "nNnNnNnNnNnNnNnNnN", ".NnNnNnNnNnNnNnNn.", "..nnnnnnnnnnnnnn.."),
        new Prop("eggshell", At.Top, 0, 2, "...w.w.w...", "..wwwwwwww.", ".wwwwwwwwww", "wlwwwlwwwlw", "wwwwwwwwwww"),
        new Prop("scarf", At.Neck, 0, 0, "aaaaaaaaaaaa", "AaaaaaaaaaaA", ".........aa.", ".........aA.", "........aa.."),
        new Prop("propeller", At.Sides, 0, 2, "L..", "LL.", "DDD", "LL.", "L.."),
        new Prop("halo", At.Top, 0, -2, "..gggggg..", ".g......g.", "..gggggg.."),
        // the night
        new Prop("wisp", At.Float, 0, 2, "..s..", ".ss..", "ssss.", "swws.", ".sss."),
        new Prop("glowtail", At.Tail, 0, 0, "..yy..", ".yyyy.", "yywwyy", "yywwyy", ".yyyy.", "..yy.."),
        new Prop("batwings", At.Sides, 0, -2, "a.....", "aa....", "aaa.a.", "aaaaaa", "aaaaa.", "a.a.a."),
        new Prop("tsukimidango", At.Hand, 0, -3, "..ww..", ".wwww.", "ww.www", "wwwwww", "nnnnnn", ".nnnn.", ".n..n."),
        new Prop("dango", At.Hand, 0, -5, ".pp.", "pppp", ".ww.", "wwww", ".ee.", "eeee", ".N..", ".N..", ".N.."),
        new Prop("startrail", At.Tail, 0, -4, "......yy", ".....yyy", "...yyyy.", ".yyy....", "yy......"),
        new Prop("tassels", At.Sides, 1, 6, "..a", ".aa", "aaa", ".a."),
        new Prop("dreamcloud", At.Float, 0, 0, "..vvv...", ".vwwwv..", "vwwwwwvv", "vwwwwwwv", ".vvvvvv."),
        new Prop("lantern", At.Hand, 0, -3, "..k..", ".kkk.", "kfffk", "fyyyf", "fyyyf", "kfffk", ".kkk."),
        new Prop("candle", At.Hand, 0, -2, "..o..", ".oyo.", "..y..", ".www.", ".www.", ".www.", "ggggg"),
        new Prop("bell", At.Neck, 0, 0, "rrrrrrrrrr", "...gggg...", "...gwgg...", "...gggg...", "....kk...."),
        new Prop("moon", At.Float, 0, 0, "..yyy", ".yy..", "yy...", "yy...", ".yy..", "..yyy"),
        new Prop("witchhat", At.Top, 0, 0, ".....aaa....", "....aaaa....", "...aaaaa....", "...aaaaaa...", "..AAAAAAAA..", "..aagggaaa..", "aaaaaaaaaaaa", "AAAAAAAAAAAA"),
        new Prop("starcrown", At.Top, 0, 0, ".g....g....g.", "ggg..ggg..ggg", ".g....g....g.", "..g...g...g..", ".ggggggggggg.", "gGgGgGgGgGgGg"),
        // the town
        new Prop("baguette", At.Hand, 0, -5, "....nn", "...nnt", "..nntn", ".nntn.", "nntn..", "ntn...", "nn...."),
        new Prop("policecap", At.Top, 0, 0, "..uuuuuuuuuu..", ".uuuuugguuuuu.", ".uuuuugguuuuu.", "uuuuuuuuuuuuuu", "kkkkkkkkkkkkkk"),
        new Prop("mailbag", At.Left, 2, 2, "N.....", ".N....", "..N...", "nnnnnn", "nwwnnn", "nnnnnn", "nnnnnn"),
        new Prop("flowerpot", At.Hand, 0, -4, ".p.p.", "ppyp.", ".pEp.", "..E..", "nnnnn", ".nnn.", ".nnn."),
        new Prop("flowers", At.Top, 0, 0, ".p..y..p.", "pyp.ypypy", ".pEpyEpE.", "..E.E.E..", "...EEE..."),
        new Prop("veil", At.Top, 0, 6, ".......pwp....pwp.......", "....PPPPPPPPPPPPPPPP....", "..PPPPPPPPPPPPPPPPPPPP..", ".PP..................PP.", "PP....................PP", "PP....................PP", "PP....................PP", "P......................P", "P......................P"),
        new Prop("hammer", At.Hand, 0, -3, "LLLL", "LLLL", ".n..", ".n..", ".n..", ".n.."),
        new Prop("chefhat", At.Top, 0, 0, ".ww.ww.ww.", "wwwwwwwwww", "wwwwwwwwww", ".wwwwwwww.", ".llllllll.", ".wwwwwwww."),
        new Prop("pantograph", At.Top, 0, 1, "LLLLLLLLLL", "...L..L...", "....LL....", "...L..L...", "..DDDDDD.."),
        new Prop("apron", At.Neck, 0, 1, "..wwwwww..", ".wwwwwwww.", ".wwwppwww.", ".wwwwwwww.", "..wwwwww.."),
        new Prop("cup", At.Below, 0, 1, "wwwwwwwwwwwwwwwwwwww", "wllllllllllllllllllw", ".wwwwwwwwwwwwwwwwww.", "..wwwwwwwwwwwwwwww.w", "...wwwwwwwwwwwwww.w.", "....llllllllllll..."),
        new Prop("firehelmet", At.Top, 0, 0, "....rrrrrr....", "..rrrrggrrrr..", ".rrrrrggrrrrr.", "rrrrrrrrrrrrrr", "RRRRRRRRRRRRRR"),
        new Prop("towel", At.Top, 0, 0, "..wwwwww..", ".wswwswww.", "wwwwwwwwww", "wswwswwsww"),
        new Prop("bookstack", At.Hand, 0, 1, ".aaaaa", "wwwwwa", "SSSSSS", "wwwwwS", "rrrrrr", "wwwwwr"),
        new Prop("tophat", At.Top, 0, 0, "..qqqqqqqq..", "..qqqqqqqq..", "..qqqqqqqq..", "..gggggggg..", "..qqqqqqqq..", "qqqqqqqqqqqq", "DDDDDDDDDDDD"),
        // snow
        new Prop("snowflake", At.Float, 0, 0, "..s..", "s.s.s", ".sss.", "sssss", ".sss.", "s.s.s", "..s.."),
        new Prop("fish", At.Hand, 0, 0, ".sss..s", "sksssss", "ssssss.", ".sss..s"),
        new Prop("kotatsu", At.Below, 0, 1, "NNNNNNNNNNNNNNNNNNNNNN", "NnnnnnnnnnnnnnnnnnnnnN", ".aaaaaaaaaaaaaaaaaaaa.", "aaiaaiaaiaaiaaiaaiaaia", "aaaaaaaaaaaaaaaaaaaaaa"),
        new Prop("muffler", At.Neck, 0, -1, "..aawwaawwaawwaawwaa..", ".aawwaawwaawwaawwaawwa", "...................wa.", "..................awa.", "..................wa..", "..................aww.", "..................a.a."),
        new Prop("skis", At.Below, 0, 2, "r..................r", ".rrrrrrrrrrrrrrrrrr."),
        new Prop("mitten", At.Hand, 0, 0, ".rrr.", "rrrrr", "rrrrr", "rrrr.", "wwww."),
        new Prop("bucket", At.Top, 0, 0, "..ssssss..", "..ssssss..", ".ssssssss.", ".SSSSSSSS."),
        new Prop("aurora", At.Back, 0, -9, "e...m...v....p...m...e", "ee..mm..vv..pp..mm..ee", ".ee..mm..vvpp..mm..ee.", "..eemm.mmvvppmm.mmee..", "....mmmm..vv..mmmm...."),
        new Prop("santahat", At.Top, 2, 0, ".........ww", "......rrrww", "....rrrrr..", "..rrrrrrr..", ".rrrrrrrrr.", "wwwwwwwwwww", "wwwwwwwwwww"),
        new Prop("snowtiara", At.Top, 0, 0, "...s..s..s...", "..sws.s.sws..", "...s.sws.s...", "s...s.s.s...s", ".sssssssssss.", "sSsSsSsSsSsSs"),
        // space
        new Prop("capsulehat", At.Top, 0, 1, "....pppppp....", "..ppwwpppppp..", ".ppwppppppppp.", "pppppppppppppp", "llllllllllllll"),
        new Prop("ufo", At.Top, 0, -1, "....xxxx....", "...xxxxxx...", ".LLLLLLLLLL.", "LLyLLyLLyLLL", ".DDDDDDDDDD."),
        new Prop("pouch", At.Neck, 0, 3, ".aaaaaa.", "aaaggaaa", "aaaaaaaa", ".aaaaaa."),
        new Prop("stardust", At.Left, 0, -3, "..g...", "......", "g...g.", "..g...", "......", ".g..g.", "...g.."),
        new Prop("comettail", At.Tail, 0, -4, "......ss", ".....sss", "...sssw.", ".ssss...", "ss.s....", "s...s..."),
        new Prop("rocket", At.Top, 0, 2, "......rr......", ".....rrrr.....", "....rrwwrr....", "...rrrrrrrr...", "..rrrrrrrrrr.."),
        new Prop("ring", At.Around, 0, 0, "..aaaaaaaaaaaaaaaaaaaa..", "aa....................aa", "aaAAAAAAAAAAAAAAAAAAAAaa", "..aaaaaaaaaaaaaaaaaaaa.."),
        new Prop("helmet", At.Face, 0, -4, "..........LLLL..........", ".......LLLLLLLLLL.......", ".....LL.w........LL.....", "....LLw...........LL....", "...L.w..............L...", "..LLw...............LL..", ".LL..................LL.", ".L....................L.", "LL....................LL", "L......................L", "L......................L", "L......................L", "L......................L", "L......................L", "..llllllllllllllllllll.."),
        new Prop("solarpanels", At.Sides, 0, 0, "SsSs..", "sSsSLL", "SsSs..", "sSsS.."),
        new Prop("cookie", At.Float, 0, 2, ".tttt.", "tNtttt", "ttttNt", "tNtttt", ".tttt."),
        new Prop("kine", At.Hand, 0, -4, "nnnnn", "nnnnn", "..N..", "..N..", "..N..", "..N..", "..N.."),
        new Prop("windupkey", At.Sides, -1, 2, "gg..", "g.g.", "gggg", "g.g.", "gg.."),
        new Prop("galaxyorb", At.Hand, 0, -1, "..vvvv..", ".vVyvvv.", "vvyVVwvv", "vwVyyVvv", "vvVyyVwv", "vvwVVyvv", ".vvvVvv.", "..vvvv.."),
        // fruit and vegetables
        new Prop("banana", At.Hand, 0, -2, "...N", "..yy", ".yyy", "yyyy", "yyy.", "yy..", "G..."),
        new Prop("waterdrop", At.Float, 0, 2, "..s..", ".sss.", "sswss", "sssss", ".sss."),
        new Prop("stemleaves", At.Sides, 0, 7, "..e", "eee", "eeE", ".eE"),
        new Prop("popcorn", At.Float, -1, 3, ".ww.w", "wwwww", "wywww", ".www."),
        new Prop("seeds", At.Float, -3, 8, "k....", "...k.", ".k...", "....k"),
        new Prop("bite", At.Hand, 0, -6, ".c..", "ccc.", ".cc.", "..c."),
        new Prop("flag", At.Hand, 0, -7, "Nwwwww", "Nwrrww", "Nwwwww", "N.....", "N.....", "N.....", "N....."),
        new Prop("fork", At.Hand, 0, -2, "l.l.l", "lllll", "..l..", ".eee.", ".eEe.", "..l..", "..l.."),
        // fantasy
        new Prop("wand", At.Hand, 0, -5, "...g...", "..ggg..", "ggggggg", ".ggwgg.", ".gg.gg.", "...n...", "...n...", "...n..."),
        new Prop("bubbles", At.Float, 0, 0, "..sss...", ".s...s..", ".s.w.s..", ".s...s..", "..sss...", "......ss", ".....s.s", "......ss"),
        new Prop("dragonwings", At.Sides, 0, -4, "a......", "aa.....", "aaa.a..", "aaaaaa.", "aiaiaa.", ".aaaaa.", "..aaa.."),
        new Prop("unihorn", At.Top, 0, 1, "...w...", "...p...", "..wp...", "..pw...", "..wpp..", "..pwp..", ".wpwp.."),
        new Prop("knighthelm", At.Top, 0, 3, "..rrr.........", "....LLLLLLL...", "...LlllllllL..", "..LllllllllLL.", ".LllllllllllL.", "LLDDDDDDDDDDLL", "Ll..........lL", "Ll..........lL"),
        new Prop("princesshat", At.Top, 2, 0, ".........pp", "........p..", ".......a...", "......aa...", ".....aia...", "....aaia...", "...aaaia...", "..aaaaaa...", ".AAAAAAAA.."),
        new Prop("cape", At.Back, 0, 3, "qqq......................qqq", "qRRq....................qRRq", "qRRRq..................qRRRq", "qRRRRq................qRRRRq", ".qRRRRq..............qRRRRq.", ".qRRRRRq............qRRRRRq.", "..qqqqqqqqqqqqqqqqqqqqqqqq.."),
        new Prop("chestlid", At.Top, 0, 2, "..NNNNNNNNNNNNNNNNNN..", ".NnnnnnnGggGnnnnnnnN.", "NnnnnnnnGggGnnnnnnnnN", "NNNNNNNNNNNNNNNNNNNNNN"),
        new Prop("crown", At.Top, 0, 0, "g....g....g", "gg..ggg..gg", "ggg.ggg.ggg", "ggggrggggg", "GGGGGGGGGGG"),
        new Prop("fairywings", At.Sides, 0, -4, "xxx...", "xXXx..", "xXXXx.", ".xXXx.", "..xxXx", "...xXx"),
        new Prop("bigwings", At.Sides, 0, -3, "ww.....", "www....", ".wwww..", "wwlwww.", ".wwlww.", "..wwwl.", "...www."),
        new Prop("sunhalo", At.Back, 0, -8, "......g...g...g...g.......", "...g..................g...", ".....gggggggggggggggg.....", "g...gg..............gg...g", "...g..................g...", "..g....................g..", "gg......................gg", "..g....................g.."),
        // the summer festival
        new Prop("fishtail", At.Tail, 0, -1, ".....aa", "....aaa", "..aaaa.", "aaaa...", "..aaaa.", "....aaa", ".....aa"),
        new Prop("candybag", At.Below, 0, 1, "llllllllllllllllll", "lsslpplssllpplsslL", "lsslpplssllpplssll", "lllllllllllllllllll"),
        new Prop("yoyostring", At.Top, 0, -2, "..rr....", ".r..r...", ".r..r...", "..rr....", "...r....", "...r...."),
        new Prop("uchiwa", At.Hand, 0, -4, ".aaaa.", "aiaiaa", "aaiaia", "aiaiaa", ".aaaa.", "..n...", "..n...", "..n..."),
        new Prop("geta", At.Below, 0, 2, "nnnnnn..nnnnnn", ".N..N....N..N."),
        new Prop("drumsticks", At.Hand, 0, -5, "n....n", ".n..n.", ".n..n.", "..nn..", "..nn..", ".n..n."),
        new Prop("foxmask", At.Top, 5, 3, "w.....w", "ww...ww", "wwwwwww", "wrwwwrw", "wwwwwww", ".wwrww.", "..www.."),
        new Prop("spoon", At.Hand, 0, -4, "..ss", ".sss", "..s.", ".s..", ".s..", "s...", "s..."),
        new Prop("spatula", At.Hand, 0, -4, "lll.", "lll.", "lll.", ".N..", ".N..", ".N..", ".N.."),
        new Prop("candystick", At.Below, 0, 2, "..n..", "..n..", "..n.."),
        new Prop("corkgun", At.Hand, 0, 0, "......t", "nnnnnnt", "nnnnnn.", "nN....."),
        new Prop("prizeribbon", At.Neck, 0, 0, "..aaaa..", ".aiggia.", ".aggGga.", "..aaaa..", "..a..a..", ".aa..aa."),
        new Prop("lanterncaps", At.Top, 0, 2, "....qq....", "..qqqqqq..", "qqqqqqqqqq"),
        new Prop("headband", At.Top, 0, 4, "..........aa", "aaaaaaaaaaa.", "wwwwwwwwwwaa", "aaaaaaaaaa.a"),
        new Prop("fireworkcrown", At.Back, 0, -10, "p.....y.....s.....p", ".p....y.....s....p.", "..p...y..g..s...p..", "...p..y.....s..p...", "ss...............yy", "..g.............g..", "yy...............ss", "...p...........p..."),
        new Prop("clearwings", At.Sides, 0, -5, "..xxxxx", ".xXXxxx", "xXxxXxx", "xxXxxXx", ".xxXxxx", "..xxxx.", "...xx.."),
        new Prop("beetlehorn", At.Top, 0, 2, ".qq....qq.", "..qq..qq..", "...qqqq...", "....qq....", "....qq....", "...qqqq..."),
        new Prop("strawhat", At.Top, 0, 2, ".....tttttt.....", "....tttttttt....", "....rrrrrrrr....", "tttttttttttttttt", ".nttttttttttttn."),
        new Prop("swimring", At.Around, 0, 4, "..aawwaawwaawwaawwaa..", ".aawwaawwaawwaawwaawwa.", "aawwaawwaawwaawwaawwaa", ".aawwaawwaawwaawwaawa."),
        new Prop("castletop", At.Top, 0, 2, "...........r", "..........rr", "tt.tt.tt.tNtt", "tttttttttttttt", "tttttttttttttt"),
        new Prop("smoke", At.Top, 0, -2, "..l.", ".l..", "..l.", ".l..", "l...", ".l.."),
        new Prop("chimestrip", At.Below, 0, 4, "..k..", ".www.", ".wrw.", ".www."),
        new Prop("marble", At.Neck, 0, -1, "..SS..", ".SssS.", ".SswS.", "..SS.."),
        new Prop("sparkler", At.Hand, 0, -6, "y.o.y", ".yyy.", "oywyo", ".yyy.", "y.o.y", "..L..", "..L..", "..L..", "..L.."),
        new Prop("morningglory", At.Top, 6, 0, ".aaaa.", "aaaaaa", "aawwaa", "aaaaaa", ".aaaa.", "..ee.."),
        new Prop("blindfold", At.Face, 0, 0, "aaaaaaaaaaaaaaaa", "aaaaaaaaaaaaaaaa", "..............aa", "...............a"),
        new Prop("bamboo", At.Hand, 0, -6, "e.e.", "eEe.", "..E.", "ppE.", "ppE.", "..Ee", "..E.", "..E."),
        new Prop("shawl", At.Around, 0, -1, "vv..................vv", ".vv................vv.", "..vvvvvvvvvvvvvvvvvv..", "vv..................vv", "v....................v"),
        new Prop("milkyway", At.Back, 0, -9, "y...w...y...w...y...w", ".w...y.......y...w...", "...w...........w...y.", "y...................w", ".w.................y."),
        new Prop("plate", At.Below, 0, 2, "llllllllllllllllllllllll", ".LLLLLLLLLLLLLLLLLLLLLL."),
    };

    /// <summary>
    /// Built once, during the initialisation of DotPainter. An exception in MakeIndex therefore
    /// reaches the caller as a TypeInitializationException with the real cause inside it, and the
    /// class stays unusable for the rest of the process.
    /// </summary>
    static readonly Dictionary<string, Prop> PropByName = MakeIndex();

    static Dictionary<string, Prop> MakeIndex()
    {
        // The default string comparer is used, so names are case-sensitive: "bow" is found and
        // "Bow" is not.
        var d = new Dictionary<string, Prop>();
        foreach (var p in Props)
        {
            // Add is chosen over the indexer because it throws on a key that is already there,
            // where the indexer would silently let the later entry replace the earlier one.
            d.Add(p.name, p); // a name twice is a mistake in the table: fails at first use
            for (int r = 1; r < p.rows.Length; r++)
                if (p.rows[r].Length > SIZE) throw new InvalidOperationException("prop " + p.name + " is too wide");
        }
        return d;
    }

    /// <summary>
    /// Follows the table, so PropNames[i] is the name of Props[i] and index 0 is "none". Code that
    /// picks by index will pick differently once entries are inserted or reordered.
    /// </summary>
    public static readonly string[] PropNames = NamesOf();
    static string[] NamesOf() { var n = new string[Props.Length]; for (int i = 0; i < n.Length; i++) n[i] = Props[i].name; return n; }

    /// <summary>The ornaments of the rarest characters; a look composed for an unnamed "UR" character takes one of them.</summary>
    public static readonly string[] RareOrnaments =
    {
        "buttoncrown", "clovertiara", "candytiara", "antlers", "startail", "halo", "starcrown", "tophat", "snowtiara", "galaxyorb", "bite", "sunhalo", "fireworkcrown",
    };

    /// <summary>
    /// "none" is an ordinary entry with no rows, so asking for no prop gives a Prop that DrawProp
    /// ignores, not null. An unknown name throws at once, which keeps a misspelt name from passing
    /// as a character without an ornament.
    /// </summary>
    static Prop PropNamed(string name) =>
        PropByName.TryGetValue(name, out var p) ? p : throw new ArgumentException("no such prop: " + name);

    /// <summary>
    /// The steps depend on their order: measure the sprite, find the anchor, cut the bite if there
    /// is one, add the offset, clamp, paint, then darken the rim. Frame supplies the body's edges
    /// and the eye row, while g.Body tells which pixels belong to the body.
    /// </summary>
    static void DrawProp(Grid g, Frame f, Prop p, SKColor body, SKColor accent)
    {
        // Ends the work for "none" before any placing is done for a sprite of zero size.
        if (p.rows.Length == 0) return;
        // The width is the longest row, so the centring below is by the widest part. "glasses" has
        // rows of 11, 12, 13 and 11 characters and counts as 13 wide.
        int h = p.rows.Length, w = 0;
        foreach (var r in p.rows) w = Math.Max(w, r.Length);
        // Six rows under the eyes, but held at least four rows above the bottom on a squat body.
        // With eyeY 16 and bottom 30 this is min(26, 22) = 22; with bottom 24 it is min(20, 22) =
        // 20.
        int handY = Math.Min(f.bottom - 4, f.eyeY + 6);
        // Wings and other side pieces are centred a little higher than the hands, three rows under
        // the eyes.
        int sideY = f.eyeY + 3;
        int x0, y0;
        switch (p.at)
        {
            // The last row lands on TopAt(20) + 1 whatever the height, so taller hats grow
            // upwards. "bow" is 7 wide and 5 high: x0 = 20 - 3 = 17, then 23 after its dx of 6,
            // and its rows run from TopAt(20) - 3 to TopAt(20) + 1.
            case At.Top: x0 = 20 - w / 2; y0 = f.TopAt(20) - h + 2; break;
            // A sprite 4 high starts one row above the eyes, since (4 - 3) / 2 is 0. Taller ones
            // are spread around the eye row: "helmet" is 15 high, giving eyeY - 7, and its dy of
            // -4 takes it to eyeY - 11, so its last row is eyeY + 3.
            case At.Face: x0 = 20 - w / 2; y0 = f.eyeY - 1 - (h - 3) / 2; break;
            // The height plays no part here, so the top row is fixed five rows under the eyes and
            // longer pieces, such as the hanging end of "scarf", reach further down.
            case At.Neck: x0 = 20 - w / 2; y0 = f.eyeY + 5; break;
            // Starts one column inside the right edge so that the prop touches the body instead of
            // hovering beside it. The edge is taken at handY because the outline can have a
            // different width on another row. "letter", 5 high, covers handY - 2 to handY + 2.
            case At.Hand: x0 = f.RightAt(handY) - 1; y0 = handY - h / 2; break;
            // The sprite's last column falls exactly on the body's left edge, so a wider sprite
            // extends further left.
            case At.Left: x0 = f.LeftAt(handY) - w + 1; y0 = handY - h / 2; break;
            // Before dy, the last row is bottom + 1 at any height, so a tall sprite would climb
            // over the body; dy is what pushes it down. "jellylegs" is 6 high with dy 5 and covers
            // bottom + 1 to bottom + 6, unless the clamp lifts it.
            case At.Below: x0 = 20 - w / 2; y0 = f.bottom - h + 2; break;
            // This equals SIZE - INNER - w, the largest x0 the clamp below allows. A positive dx
            // would therefore have no effect, and entries placed here can only be moved left, as
            // "sweat" is with -6.
            case At.Float: x0 = SIZE - 1 - INNER - w + 1; y0 = INNER + 1; break;
            // The same anchor as At.Neck. Entries lower themselves with dy where needed, as
            // "swimring" does with 4.
            case At.Around: x0 = 20 - w / 2; y0 = f.eyeY + 5; break;
            // Centred on the body, so only what sticks out past the outline is seen. Entries meant
            // to show above the head need a large negative dy: "rays", 4 high with -9, runs from
            // MidY - 11 to MidY - 8.
            case At.Back: x0 = 20 - w / 2; y0 = f.MidY - h / 2; break;
            // Places the left half only. Its last two columns reach under the body's edge, so no
            // gap opens where the outline curves away: "candywrap", 4 wide, covers LeftAt(sideY) -
            // 2 to LeftAt(sideY) + 1, and the cells on the body are skipped when painting.
            case At.Sides: x0 = f.LeftAt(sideY) - w + 2; y0 = sideY - h / 2; break;
            // The last row is bottom - 2 at any height, so tails grow upwards. The edge is read
            // four rows above the bottom, near where the tail is attached, and the first column
            // starts one pixel inside it.
            case At.Tail: x0 = f.RightAt(f.bottom - 4) - 1; y0 = f.bottom - h - 1; break;
            // The throw also satisfies the compiler, which requires x0 and y0 to be assigned on
            // each path that goes on past the switch.
            default: throw new ArgumentException("no such place: " + p.at);
        }
        // The rows of this entry are only the crumbs. The hole has to be cut before they are
        // painted, because Bite clears whatever lies within its circle and could wipe them out.
        if (p.name == "bite") Bite(g, f);
        // Added before the clamp, so an offset cannot push the sprite over the margin.
        x0 += p.dx; y0 += p.dy;
        // Kept inside the picture whole: a prop is moved in, never cut.
        x0 = Math.Clamp(x0, INNER, SIZE - INNER - w);
        // Leaves a margin of INNER pixels on all four sides. A hat on a tall head slides down over
        // the head instead of losing its top rows. Math.Clamp throws if its minimum exceeds its
        // maximum, which happens for a sprite larger than SIZE - 2 * INNER.
        y0 = Math.Clamp(y0, INNER, SIZE - INNER - h);
        for (int r = 0; r < h; r++)
            for (int c = 0; c < p.rows[r].Length; c++)
            {
                char ch = p.rows[r][c];
                // Has to come before the colour lookup, because Ch has no entry for "." and would
                // throw.
                if (ch == '.') continue;
                // Looked up before the body test, so a letter missing from the palette throws even
                // where the body would have hidden that pixel.
                var col = Ch(ch, body, accent);
                // This test is what puts a prop behind: the body is already painted, so its pixels
                // are left as they are and the prop fills in around them.
                if (p.behind && g.Body(x0 + c, y0 + r)) continue;
                g.Set(x0 + c, y0 + r, col);
                // Mirrors about the vertical middle of the picture, so column 5 is repeated at
                // SIZE - 6 and the right half comes out flipped. The body test above was made for
                // the left pixel and decides for both.
                if (p.at == At.Sides) g.Set(SIZE - 1 - (x0 + c), y0 + r, col);
            }
        // Runs once the whole sprite is in place, and is given the clamped x0 and y0, since
        // Separate finds the sprite's cells from them and not from the grid.
        if (!p.behind) Separate(g, x0, y0, p);
    }

    /// <summary>A round bite out of the body's upper right, its cream flesh showing along the cut.</summary>
    static void Bite(Grid g, Frame f)
    {
        // The centre lies just outside the right edge, so the circle enters from the side.
        // Vertically it is the centre of pixel row eyeY - 4. If RightAt gives 30, cx is 31.2, and
        // on that row columns 27 to 30 are cut, column 26 becomes flesh (distance 4.7) and column
        // 25 (distance 5.7) is untouched.
        float cx = f.RightAt(f.eyeY - 3) + 1.2f, cy = f.eyeY - 3.5f;
        SKColor flesh = new SKColor(0xff, 0xf4, 0xd8);
        for (int y = 0; y < SIZE; y++)
            for (int x = 0; x < SIZE; x++)
            {
                // Squared distance from the pixel's centre, hence the 0.5; it is compared with
                // squared radii, which saves a square root per pixel.
                float d = Sq(x + 0.5f - cx) + Sq(y + 0.5f - cy);
                // Both arrays have to change together. With only the colour cleared, the mask
                // would still call the hole body, and Separate would go on to darken empty pixels
                // next to the crumbs. The flesh ring, by contrast, is painted only where the mask
                // says body, so it does not spill outside the outline.
                if (d <= 4.2f * 4.2f) { g.px[y * SIZE + x] = SKColors.Transparent; g.body[y * SIZE + x] = false; }
                else if (d <= 5.4f * 5.4f && g.Body(x, y)) g.Set(x, y, flesh);
            }
    }

    /// <summary>A prop in front of the body gets a darker rim where it meets the body, so it reads as a thing of its own.</summary>
    static void Separate(Grid g, int x0, int y0, Prop p)
    {
        // Tells whether the prop has a solid cell at a picture position. It reads the sprite's
        // rows and not the grid, so pixels already darkened are not mistaken for the prop and the
        // rim stays one pixel wide.
        bool On(int x, int y)
        {
            // Back from picture to sprite coordinates, which gives the right cell only if x0 and
            // y0 are those the sprite was painted at.
            int r = y - y0, c = x - x0;
            // The range checks come first to guard the indexing, with the column checked against
            // its own row because rows differ in length. Glass cells, x and X, count as absent:
            // they cast no rim, and glass over the body beside a solid cell is itself darkened, as
            // inside the frame of "glasses".
            return r >= 0 && r < p.rows.Length && c >= 0 && c < p.rows[r].Length && p.rows[r][c] is not ('.' or 'x' or 'X');
        }
        // Starts one cell before the sprite and ends one after it, because the rim lies outside
        // the sprite's own box. The fixed column limit of 40 avoids measuring the width; cells
        // further right than the sprite's neighbours fail the tests below and are left alone.
        for (int r = -1; r <= p.rows.Length; r++)
            for (int c = -1; c <= 40; c++)
            {
                int x = x0 + c, y = y0 + r;
                // The In test is first so that Body and Get are asked only about positions inside
                // the grid. The prop's own solid pixels are passed over, as is anything that is
                // not body, so a prop standing clear of the body gets no rim there.
                if (!g.In(x, y) || On(x, y) || !g.Body(x, y)) continue;
                // Only the four direct neighbours count. A single solid cell at (10, 20) darkens
                // (9, 20), (11, 20), (10, 19) and (10, 21) where these are body, and leaves the
                // diagonal (9, 19) alone. The tests are joined in one condition, so a pixel
                // touching the prop on two sides is still darkened once.
                if (On(x - 1, y) || On(x + 1, y) || On(x, y - 1) || On(x, y + 1))
                    g.Set(x, y, ArtCanvas.Darker(g.Get(x, y), 0.35f));
            }
    }
}
