namespace Mofurin.Desktop.Input;

/// <summary>The keys and gamepad buttons as the about panel lists them, a line each (what <see cref="KeyPlay"/>, the tilt and the window read).</summary>
public static class ControlsList
{
    public static readonly string[] Lines =
    {
        "やじるしキー ／ 十字ボタン：えらぶ",
        "Enter・Space ／ A：おす（おしたままで レバー）",
        "Esc ／ B：とじる・もどる",
        "M ／ Back：おとを けす・もどす",
        "I J K L ／ 左スティック：かたむける",
        "F11：フルスクリーン",
    };
}
