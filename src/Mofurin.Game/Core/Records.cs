namespace Mofurin.Game.Core;

/// <summary>One collectible character: a line of the item table.</summary>
public struct ItemData
{
    public int itemNo;
    public int seriesNo;
    public string picFileName;
    public string itemName;
    /// <summary>"#" marks a line break.</summary>
    public string itemDescription;
    /// <summary>"R", "SR", "UR"; any other text is ordinary.</summary>
    public string rarelyty;
    public float posX;
    public float posY;
    public float gapX;
    public float gapY;
    /// <summary>0, or the item that must be owned before the normal draw may give this one.</summary>
    public int prevItemNo;
    /// <summary>0, or the item the draw gives next once this one has come out.</summary>
    public int nextItemNo;
    /// <summary>Percent chance that the item window adds a share prompt.</summary>
    public int shareRate;
}

/// <summary>One series of characters: a line of the series table.</summary>
public struct SeriesData
{
    public int seriesNo;
    public string seriesNameJ;
    public string seriesNameE;
    public string DirectoryName;
    public string machieFileName;
    public string miniMachieFileName;
    public string titleFileName;
    public string backPicFileName;
}

/// <summary>One story page: a line of the story table.</summary>
public struct ScenarioData
{
    public int scenarioNo;
    public string scenarioDate;
    /// <summary>"#" marks a line break.</summary>
    public string scenarioText;
    public int numOfFonts;
}
