using Mofurin.Engine;
using Mofurin.Engine.Platform;
using Mofurin.Game.Core;
using Mofurin.Game.Scene;
using Mofurin.Game.Scenery;

namespace Mofurin.Game;

/// <summary>The whole game on a scene: built, started, stepped frame by frame and quit.</summary>
public sealed class GameApp
{
    public readonly Engine.Scene scene;
    public readonly BuiltStage stage;
    /// <summary>Play without a pointer: the focus over the stage's controls and the keys' finger.</summary>
    public readonly Engine.UI.FocusNavigator focus;
    public readonly Stage.FocusTargets focusTargets;

    public GameApp(Services services)
    {
        scene = new Engine.Scene(services);
        NyDebug.Init();
        NyDebug.developerLog = services.log;
        stage = StageBuilder.Build(scene);
        focusTargets = new Stage.FocusTargets(stage);
        focus = new Engine.UI.FocusNavigator(scene, focusTargets);
    }

    /// <summary>Creates every component (the catalogue is read here); a catalogue that cannot be read throws <see cref="CatalogueException"/>.</summary>
    public void Start() => scene.Begin();

    /// <summary>Runs one frame: 1/30 s of game time times the time scale.</summary>
    public void Frame() => scene.Step();

    /// <summary>
    /// Quits as the game quits: the player leaves first (the reminders are set, as a phone pauses an app before it
    /// quits), then the whole state is saved and flushed.
    /// </summary>
    public void Quit()
    {
        stage.core.OnApplicationClose();
        stage.core.OnApplicationQuit();
    }

    /// <summary>Quits after a fault: saved and flushed, but no reminder is set from a state the fault may have left half-done.</summary>
    public void QuitAfterFault() => stage.core.OnApplicationQuit();
}
