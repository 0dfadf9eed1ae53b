using System.Numerics;
using Mofurin.Engine;
using Mofurin.Engine.Rendering;
using Mofurin.Game.Art;
using Mofurin.Game.Scenery;

namespace Mofurin.Game.Scene;

/// <summary>
/// The three backgrounds chosen by progress, each a template with the characters living in it: some that come and
/// go and wobble now and then, a seat that one of a group may take, a cloud and a ball rolling to and fro across the
/// rug. Everything lies on the "Back" layer, so the machine, the labels and the buttons always draw over it; the
/// characters sit on the shop's shelves beside the globe and the ball rolls out from behind the machine's body.
/// </summary>
public static class BackgroundBuilder
{
    /// <summary>Where each background hangs: the camera's centre, behind the stage.</summary>
    public static readonly Vector3 BackAt = new Vector3(0f, 0.3f, 5f);

    // shelf seats in world units: a character's feet on the shelf (shelf tops at 2.5, 1.0 and −0.5), clear of the globe
    static readonly Vector3 LeftTop = new Vector3(-2.72f, 2.81f, 0f), LeftMiddle = new Vector3(-2.72f, 1.31f, 0f), LeftBottom = new Vector3(-2.72f, -0.19f, 0f);
    static readonly Vector3 RightTop = new Vector3(2.72f, 2.81f, 0f), RightMiddle = new Vector3(2.72f, 1.31f, 0f), RightBottom = new Vector3(2.72f, -0.19f, 0f);
    // the cloud in the sky left of the globe, under the coin counter; the ball on the rug, its start behind the machine
    static readonly Vector3 CloudAt = new Vector3(-2.3f, 3.5f, 0f), BallAt = new Vector3(0f, -2f, 0f);

    const int CloudOrder = 1, BallOrder = 2, CharOrder = 3;

    /// <summary>A character's seat and picture.</summary>
    readonly struct Seat
    {
        public readonly int picture;
        public readonly Vector3 at;
        public Seat(int picture, Vector3 at) { this.picture = picture; this.at = at; }
    }

    /// <summary>Who lives in each background: those that come and go, and the group sharing one seat.</summary>
    static readonly Seat[][] ComeAndGo =
    {
        new[] { new Seat(0, LeftTop), new Seat(1, RightMiddle), new Seat(2, RightBottom) },
        new[] { new Seat(3, RightTop), new Seat(4, LeftMiddle), new Seat(5, LeftBottom) },
        new[] { new Seat(1, LeftTop), new Seat(2, RightMiddle), new Seat(0, LeftBottom), new Seat(5, RightBottom) },
    };
    static readonly int[][] SetPictures = { new[] { 3, 4, 5 }, new[] { 0, 1, 2 }, new[] { 3, 4 } };
    static readonly Vector3[] SetSeats = { LeftBottom, RightBottom, LeftMiddle };

    public static GameObject[] Build(Engine.Scene scene, GameObject templates)
    {
        var backs = new GameObject[3];
        for (int i = 0; i < backs.Length; i++)
        {
            var t = scene.CreateObject("Back" + i, templates);
            t.localPosition = BackAt;
            Make.AddSprite(t, ArtPaths.Backs[i], 0, "Back");

            var cloud = Dweller(scene, "backCloud", t, CloudAt, ArtPaths.BackCloud, CloudOrder);
            cloud.AddComponent<CharAnimScript>();

            var ball = Dweller(scene, "backBall", t, BallAt, ArtPaths.BackBall, BallOrder);
            ball.AddComponent<Balls_Moving_SC>();

            var chars = scene.CreateObject("BackChars", t);
            var seats = ComeAndGo[i];
            var wobblers = new GameObject[seats.Length];
            for (int k = 0; k < seats.Length; k++)
            {
                var c = Dweller(scene, "backChar" + seats[k].picture, chars, seats[k].at, ArtPaths.BackChars[seats[k].picture], CharOrder);
                c.AddComponent<BackCharFader>();
                wobblers[k] = c;
            }
            chars.AddComponent<backCharManager>();
            chars.AddComponent<BackAnimScript>().animObj = wobblers;

            var set = scene.CreateObject("CharSet", t);
            foreach (int picture in SetPictures[i])
            {
                var c = Dweller(scene, "backChar" + picture, set, SetSeats[i], ArtPaths.BackChars[picture], CharOrder);
                c.AddComponent<CharAnimScript>();
            }
            set.AddComponent<CharSetScript>().naRate = 10;
            backs[i] = t;
        }
        return backs;
    }

    /// <summary>A grey-tinted sprite of the background at a world point (the background hangs at <see cref="BackAt"/>).</summary>
    static GameObject Dweller(Engine.Scene scene, string name, GameObject parent, Vector3 world, string picture, int order)
    {
        var go = Make.Sprite(scene, name, parent, world - new Vector3(BackAt.X, BackAt.Y, 0f), picture, order, "Back");
        var sprite = go.GetComponent<SpriteRenderer>();
        sprite.greyTinted = true;
        sprite.color = new Color(0.5f, 0.5f, 0.5f, 1f);
        return go;
    }
}
