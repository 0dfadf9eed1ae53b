using Mofurin.Engine;
using Mofurin.Game.Core;

namespace Mofurin.Game.Scenery;

/// <summary>Chooses the background picture by the player's progress, once per game start.</summary>
public sealed class BackScript : Component
{
    public GameObject[] backTemplate = new GameObject[0];
    public GameObject gameController;

    /// <summary>Index of the background chosen for a lock level and a roll a in [0, 100].</summary>
    public static int ChooseIndex(int lockLevel, int a)
    {
        if (lockLevel <= 2) return 0;
        if (lockLevel <= 6) return a < 60 ? 1 : 0;
        if (a < 50) return 2;
        return a < 80 ? 1 : 0;
    }

    public void SetBack()
    {
        var core = gameController.GetComponent<GameControllerScript>();
        int a = scene.services.random.Range(0, 101);
        int index = ChooseIndex(core.lockLevel, a);
        var back = scene.Instantiate(backTemplate[index]);
        back.SetActive(true);
    }

    protected override void OnCloned(CloneMap map) { backTemplate = (GameObject[])backTemplate.Clone(); }
}
