using Mofurin.Engine;

namespace Mofurin.Game.Core;

/// <summary>The tutorial: a stage counter that shows five prompts, one for each step a new player takes.</summary>
public sealed partial class GameControllerScript
{
    public enum TUTORIAL_NAME
    {
        INSERT_COIN = 0, INSERT_COIN_AFTER = 1, ROTATE_LEVER = 2, ROTATE_LEVER_AFTER = 3, GET_CAPSULE = 4, GET_CAPSULE_AFTER = 5,
        ITEM_DISC_SHOWING = 6, CHENGE_SCENE = 7, CHENGE_SCENE_AFTER = 8, GET_COIN = 9, GET_COIN_AFTER = 10, TUTORIAL_FINISHED = 11,
    }

    public GameObject tutorial1Template, tutorial2Template, tutorial3Template, tutorial4Template, tutorial5Template;

    /// <summary>Each frame while the tutorial runs: a show stage creates its prompt and moves to its waiting stage; always saves.</summary>
    public void showTutorial()
    {
        GameObject template = PromptOf((TUTORIAL_NAME)tutorialStage);
        if (template != null)
        {
            tutorialObj = scene.Instantiate(template);
            tutorialObj.SetActive(true);
            tutorialStage++;
        }
        saveGameData();
    }

    GameObject PromptOf(TUTORIAL_NAME stage) => stage switch
    {
        TUTORIAL_NAME.INSERT_COIN => tutorial1Template,
        TUTORIAL_NAME.ROTATE_LEVER => tutorial2Template,
        TUTORIAL_NAME.GET_CAPSULE => tutorial3Template,
        TUTORIAL_NAME.CHENGE_SCENE => tutorial4Template,
        TUTORIAL_NAME.GET_COIN => tutorial5Template,
        _ => null,
    };

    /// <summary>The player has done the step: the prompt goes and the next stage begins.</summary>
    public void tutorialStageUp()
    {
        if (tutorialObj != null) scene.Destroy(tutorialObj);
        tutorialObj = null;
        tutorialStage++;
    }
}
