namespace Mofurin.Game.Stage;

/// <summary>The director's part in the notifications: the question comes a second after the empty machine's wait window closes.</summary>
public sealed partial class MainCameraScript
{
    public void askingNotification() { gameControllerScript.askingNotification(); }
}
