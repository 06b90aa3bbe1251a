using Engine;

namespace Ostrova;

/// <summary>The start and finish panel: driver rows, score text, finish menu, medals and the award points.</summary>
public class Start_Finish_UI : Behaviour
{
    public GameObject? finishRaceMenu;
    public GameObject? raceUI;
    public GameObject? startButton;
    public Text? totalScores;
    public GameObject? goldIcon, bronzeIcon, silverIcon;
    public GameObject? noAward;
    public int goldAward = 3000;
    public int bronzeAward = 2000;
    public int silverAward = 1000;
    public Text?[] positions = System.Array.Empty<Text?>();
    public Text?[] driversName = System.Array.Empty<Text?>();

    /// <summary>
    /// Keeps the best place of the track (0 first .. 3 none) and shows the medal of <paramref name="position"/>,
    /// adding its points to the player's score.
    /// </summary>
    public void Update_Award(int position, int level_ID)
    {
        string key = "Award_Level_" + level_ID.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (position < Prefs.GetInt(key)) Prefs.SetInt(key, position);

        int points;
        GameObject? shown;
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
