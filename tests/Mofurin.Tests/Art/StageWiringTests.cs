using System;
using System.Collections.Generic;
using System.Reflection;
using Mofurin.Engine;
using Mofurin.Game;
using Xunit;

namespace Mofurin.Tests.Art;

public class StageWiringTests
{
    // References that are empty by design, each with its reason.
    static readonly HashSet<string> OptionalByDesign = new HashSet<string>
    {
        "GameControllerScript.tutorialObj",       // the prompt shown now: none between the tutorial's stages
        "GameControllerScript.catalogueError",    // set only when a table cannot be read
        "GameControllerScript.startNotice",       // null unless the save could not be read
        "MainCameraScript.skipButton",            // the stage has one skip control, skipButton2
        "MainCameraScript.compPanel",             // the completion panel while it is shown
        "GetAreaScript.getCapsule",               // the capsule that reached the outlet: none until one has
        "CollectWindow.lockPic",                  // the padlocks of the page being unlocked: none until an unlock
        "MobileInput.HelpLabel",                  // the hint beside the tilt switch comes with the first-start guidance
    };

    [Fact]
    public void Every_reference_of_the_games_components_is_wired_when_the_stage_has_started()
    {
        var host = new GameHost();
        host.Frames(2);
        var unset = new List<string>();
        var seen = new HashSet<Type>();
        void Visit(GameObject go)
        {
            foreach (var c in go.Components)
            {
                var type = c.GetType();
                if (type.Assembly != typeof(GameHost).Assembly) continue;
                seen.Add(type);
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
                {
                    if (f.FieldType.IsValueType) continue;
                    string name = type.Name + "." + f.Name;
                    if (OptionalByDesign.Contains(name)) continue;
                    object value = f.GetValue(c);
                    if (value == null) { unset.Add(go.Path + ": " + name); continue; }
                    if (value is Array array)
                        for (int i = 0; i < array.Length; i++)
                            if (array.GetValue(i) == null) unset.Add(go.Path + ": " + name + "[" + i + "]");
                }
            }
            for (int i = 0; i < go.childCount; i++) Visit(go.GetChild(i));
        }
        foreach (var root in host.scene.Roots) Visit(root);
        Assert.True(seen.Count >= 8, "the walk met only " + seen.Count + " game components");
        Assert.True(unset.Count == 0, "unset references:\n" + string.Join("\n", unset));
    }
}
