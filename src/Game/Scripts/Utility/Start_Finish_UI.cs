using Engine;

namespace Ostrova;

/// <summary>The start and finish panel: driver rows, score text, finish menu, medals and the award points.</summary>
public class Start_Finish_UI : Script
{
    public Entity? finishRaceMenu;
    public Entity? raceUI;
    public Entity? startButton;
    public Label? totalScores;
    public Entity? goldIcon, bronzeIcon, silverIcon;
    public Entity? noAward;
    public int goldAward = 3000;
    public int bronzeAward = 2000;
    public int silverAward = 1000;
    public Label?[] positions = System.Array.Empty<Label?>();
    public Label?[] driversName = System.Array.Empty<Label?>();

    /// <summary>
    /// Keeps the best place of the track (0 first .. 3 none) and shows the medal of <paramref name="position"/>,
    /// adding its points to the player's score.
    /// </summary>
    public void Update_Award(int position, int level_ID)
    {
        string key = "Award_Level_" + level_ID.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (position < Prefs.GetInt(key)) Prefs.SetInt(key, position);

        int points;
        Entity? shown;
        switch (position)
        {
            case 0: points = goldAward; shown = goldIcon; break;
            case 1: points = bronzeAward; shown = bronzeIcon; break;
            case 2: points = silverAward; shown = silverIcon; break;
            case 3: points = 0; shown = noAward; break;
            default: return;
        }
        goldIcon?.SetActive(shown == goldIcon);
        bronzeIcon?.SetActive(shown == bronzeIcon);
        silverIcon?.SetActive(shown == silverIcon);
        noAward?.SetActive(shown == noAward);
        if (points != 0) Prefs.SetInt("TotalScores", Prefs.GetInt("TotalScores") + points);
    }
}
