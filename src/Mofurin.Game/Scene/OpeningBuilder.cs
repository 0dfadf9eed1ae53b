using System.Numerics;
using Mofurin.Engine;
using Mofurin.Engine.Rendering;
using Mofurin.Engine.UI;
using Mofurin.Game.Art;
using Mofurin.Game.Stage;

namespace Mofurin.Game.Scene;

/// <summary>What the opening is made of: its panel (the core shows it when it is created) and its pictures.</summary>
public sealed class OpeningPlace
{
    public GameObject panel;
    public OpenningScript script;
    public UISprite openningFront, openningStory1, openningStory2, openningStory3, logo, QTlogo;
    /// <summary>The three pictures' words, each a child of its picture.</summary>
    public UISprite[] words;
}

/// <summary>
/// The opening over the whole stage, above the UI and whatever else draws in front of it: the three prologue
/// pictures, the black cover over them, the title and the maker's logo on top. As built: the cover opaque black,
/// the maker's logo opaque, the title transparent, the pictures inactive.
/// </summary>
public static class OpeningBuilder
{
    /// <summary>Over the UI and over the scenery that draws in front of the UI (queue 4000).</summary>
    public const int Queue = DrawOrder.FrontQueue + 100;

    // the stage's centre in the UI's view (the camera's height over the machine)
    static readonly Vector3 Centre = new Vector3(0f, 0.3f, 0f);
    // the title sits in the upper half, where the machine's globe is when the stage shows through
    static readonly Vector3 TitleAt = new Vector3(0f, 1.6f, 0f);
    // the maker's logo below the title's place: on a later start one fades out as the other fades in, side by side
    static readonly Vector3 MakerAt = new Vector3(0f, -1.0f, 0f);

    public static OpeningPlace Build(Engine.Scene scene, GameObject ui)
    {
        var o = new OpeningPlace();
        o.panel = scene.CreateObject("OpenningPanel", ui);
        o.panel.SetActive(false);
        o.script = o.panel.AddComponent<OpenningScript>();

        // the first picture lies on top, the third at the bottom
        o.openningStory3 = Picture(scene, o.panel, "openningStory3", ArtPaths.Prologue[2], Centre, 0);
        o.openningStory2 = Picture(scene, o.panel, "openningStory2", ArtPaths.Prologue[1], Centre, 1);
        o.openningStory1 = Picture(scene, o.panel, "openningStory1", ArtPaths.Prologue[0], Centre, 2);
        // each picture's words on the band it carries, above all three pictures; shown by the captions one at a time
        var wordsAt = Centre - new Vector3(0f, UiPainter.PrologueWordsBelow, 0f);
        var stories = new[] { o.openningStory1, o.openningStory2, o.openningStory3 };
        o.words = new UISprite[3];
        for (int i = 0; i < 3; i++)
        {
            o.words[i] = Picture(scene, stories[i].gameObject, "prologueWords" + (i + 1), ArtPaths.PrologueWords[i], wordsAt - Centre, 3);
            o.words[i].color = new Color(1f, 1f, 1f, 0f);
        }
        var captions = o.panel.AddComponent<PrologueCaptions>();
        captions.openningStory1 = o.openningStory1; captions.openningStory2 = o.openningStory2; captions.openningStory3 = o.openningStory3;
        captions.words1 = o.words[0]; captions.words2 = o.words[1]; captions.words3 = o.words[2];
        foreach (var story in stories) story.gameObject.SetActive(false);

        // the cover reaches past the top and bottom of a tall window
        o.openningFront = Picture(scene, o.panel, "openningFront", ArtPaths.FadeBack, Centre, 4);
        o.openningFront.width = 6.4f;
        o.openningFront.height = 16f;
        o.openningFront.color = new Color(0f, 0f, 0f, 1f);

        o.logo = Picture(scene, o.panel, "logo", ArtPaths.TitleLogo, TitleAt, 5);
        o.logo.color = new Color(1f, 1f, 1f, 0f);
        o.QTlogo = Picture(scene, o.panel, "QTlogo", ArtPaths.MakerLogo, MakerAt, 6);

        var s = o.script;
        s.openningFront = o.openningFront;
        s.openningStory1 = o.openningStory1;
        s.openningStory2 = o.openningStory2;
        s.openningStory3 = o.openningStory3;
        s.logo = o.logo;
        s.QTlogo = o.QTlogo;
        return o;
    }

    static UISprite Picture(Engine.Scene scene, GameObject panel, string name, string picture, Vector3 at, int depth)
    {
        var face = Make.UISprite(scene, name, panel, at, picture, depth);
        face.renderQueue = Queue;
        return face;
    }

    public static void Wire(BuiltStage s)
    {
        var o = s.opening.script;
        o.BGMSpeaker = s.bgmSpeaker;
        o.gameController = s.gameController;
        o.mainCamera = s.mainCamera;
        o.HelpLabel = s.windows.HelpLabel;
        o.itemWindowBackBlocker = s.windows.itemWindowBackBlocker;
    }
}
