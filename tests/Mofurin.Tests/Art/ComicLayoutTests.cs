/*
 * Checks the comic from the text of a line to the finished panel. ComicPainter.Mood turns a line
 * into a pose and a face, DotPainter must draw those visibly differently, and ComicPainter.Layout
 * must place them with the balloon clear of bodies and subject. Titles are measured against the
 * space they are set in. The last test leaves the layout and checks which pictures and sounds
 * ArtLibrary keeps. The shipped catalogue is loaded once and shared by the tests that need real
 * episodes.
 */
using System;
using System.IO;
using System.Linq;
using Mofurin.Game.Art;
using SkiaSharp;
using Xunit;

namespace Mofurin.Tests.Art;

/// <summary>The comic's panels: characters act their lines, balloons never hide a face or the scene's subject.</summary>
public class ComicLayoutTests
{
    static readonly Lazy<ArtCatalogue> shipped = new Lazy<ArtCatalogue>(() => ArtCatalogue.Load(Path.Combine(AppContext.BaseDirectory, "data")));

    /// <summary>
    /// Handed to ComicPainter.Layout, which asks it for a picture by item number, pose and face. A
    /// number the catalogue lacks gets a nameless item, so the layout still has a picture to work
    /// with.
    /// </summary>
    static Mofurin.Engine.Media.Picture Cast(int no, Pose pose, Expression face)
    {
        if (!shipped.Value.TryGetItem(no, out var item)) item = new ArtItem(no, "", "");
        return DotPainter.Draw(item, pose, face).picture;
    }

    [Theory]
    [InlineData("あと 5ふん……", Pose.Stand, Expression.Sleepy)]
    [InlineData("うちゅうじん！？#ほんもの！？", Pose.Jump, Expression.Surprise)]
    [InlineData("えーん。#かえりみちが#わからないよ。", Pose.Stand, Expression.Sad)]
    [InlineData("かいがらもふ#まてー！", Pose.Stand, Expression.Angry)]
    [InlineData("やった！#あと 11こ！", Pose.Cheer, Expression.Joy)]
    [InlineData("みんなで#ひっぱろう！", Pose.Wave, Expression.Joy)]
    [InlineData("なおせないの？", Pose.Stand, Expression.Surprise)]
    [InlineData("ぼくに ついてきて。", Pose.Stand, Expression.Own)]
    public void A_line_gives_its_speaker_a_pose_and_a_face(string line, Pose pose, Expression face)
    {
        Assert.Equal((pose, face), ComicPainter.Mood(line));
    }

    [Fact]
    public void The_painter_draws_every_pose_and_every_face_differently()
    {
        var item = shipped.Value.items.First(i => i.itemName == "もふりん");
        // One thing varies at a time: the poses share the character's own face, and the faces
        // share the standing pose, so a difference can come from nothing else.
        var poses = Enum.GetValues<Pose>().Select(p => DotPainter.Draw(item, p, Expression.Own).picture.rgba).ToList();
        var faces = Enum.GetValues<Expression>().Select(e => DotPainter.Draw(item, Pose.Stand, e).picture.rgba).ToList();
        Assert.True(poses.Count >= 3 && faces.Count >= 3);
        // j starts after i, so each pair is compared once and no picture with itself. The byte
        // arrays are compared by content, not by reference.
        for (int i = 0; i < poses.Count; i++) for (int j = i + 1; j < poses.Count; j++) Assert.NotEqual(poses[i], poses[j]);
        for (int i = 0; i < faces.Count; i++) for (int j = i + 1; j < faces.Count; j++) Assert.NotEqual(faces[i], faces[j]);
    }

    [Fact]
    public void In_every_shipped_episode_balloons_keep_clear_of_faces_and_the_subject_and_speakers_act_their_lines()
    {
        var cat = shipped.Value;
        int speakers = 0;
        for (int ep = 1; ep <= ArtCatalogue.EPISODES; ep++)
        {
            var panels = cat.Episode(ep);
            // Gives one layout for each panel in the same order, which is why i indexes both
            // layouts and panels below.
            var layouts = ComicPainter.Layout(ep, panels, cat.items, Cast);
            for (int i = 0; i < layouts.Length; i++)
            {
                var L = layouts[i];
                string where = $"episode {ep} panel {i + 1}";
                // A panel without text has no balloon to place, so none of the rules below apply
                // to it.
                if (L.lines.Length == 0) continue;
                Assert.False(L.balloon.IsEmpty, where);
                Assert.True(L.panel.Contains(L.balloon), where + ": the balloon leaves its panel");
                foreach (var body in L.bodies) Assert.False(body.IntersectsWith(L.balloon), where + ": the balloon covers a character");
                // An empty subject means that the scene has nothing to keep clear, so the overlap
                // is only tested when there is one.
                Assert.False(!L.subject.IsEmpty && L.subject.IntersectsWith(L.balloon), where + ": the balloon covers the scene's subject");
                Assert.True(L.textSize >= 30, where + ": the text is shrunk too far");
                var p = panels[i];
                // speaker is an index into the panel's cast, not an item number, and is negative
                // when no cast member speaks. The cast entry at that index is the item number that
                // leads to the name.
                if (L.speaker >= 0)
                {
                    speakers++;
                    Assert.Equal(p.speaker, cat.items.First(it => it.itemNo == p.cast[L.speaker]).itemName);
                    // The layout must use the same pose and face that Mood gives for the raw line,
                    // so the two cannot drift apart.
                    Assert.Equal(ComicPainter.Mood(p.line), (L.poses[L.speaker], L.faces[L.speaker]));
                }
            }
        }
        // The speaker checks are skipped for panels without one, so this count proves that they
        // really ran on the shipped episodes.
        Assert.True(speakers > 200, "the speakers are found among the cast");
    }

    [Fact]
    public void Every_title_is_set_in_one_size_and_fits()
    {
        var cat = shipped.Value;
        for (int ep = 1; ep <= ArtCatalogue.EPISODES; ep++)
        {
            var panels = cat.Episode(ep);
            // The title is read from the first panel. An episode without panels or without a title
            // has nothing to fit.
            if (panels.Count == 0 || panels[0].title.Length == 0) continue;
            var lines = ComicPainter.TitleLines(panels[0].title);
            Assert.InRange(lines.Length, 1, 2);
            // Spaces are taken out on both sides because a line break may replace one. What
            // remains must match exactly, so no letter is lost or doubled in the split.
            Assert.Equal(panels[0].title.Replace(" ", ""), string.Concat(lines).Replace(" ", ""));
            foreach (var l in lines)
                Assert.True(ArtCanvas.Measure(l, ComicPainter.TITLE_SIZE) <= ComicPainter.TITLE_RIGHT - ComicPainter.TITLE_LEFT, $"episode {ep}: \"{l}\" does not fit");
        }
    }

    [Fact]
    public void A_picture_drawn_once_is_not_kept_but_a_kept_one_is_given()
    {
        var art = new ArtLibrary(new ArtCatalogue(new[] { new ArtItem(1, "", "a") }, null));
        // The order of these steps matters: both DrawOnce calls must come before GetPicture,
        // because once the library keeps the picture, DrawOnce hands out that same object.
        var a = art.DrawOnce("Comic/comic002");
        var b = art.DrawOnce("Comic/comic002");
        Assert.NotSame(a, b);
        Assert.Equal(a.rgba, b.rgba);
        var kept = art.GetPicture("Comic/comic002");
        Assert.Same(kept, art.DrawOnce("Comic/comic002"));
        // A path or sound name that the library does not know gives null, not an exception.
        Assert.Null(art.DrawOnce("Comic/comic086"));
        Assert.Null(art.MakeSoundOnce("catSE4"));
        Assert.NotSame(art.MakeSoundOnce("coinGetSE"), art.MakeSoundOnce("coinGetSE"));
    }
}
