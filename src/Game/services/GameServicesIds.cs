namespace Oskel.Games.Tilvo;

/// <summary>
/// The game's entries on its game service account: one leaderboard and five achievements, in achievement-index order
/// (best score above 500, 1000, 2000, 5000; every hero owned). The defaults of the game services policy, and what the
/// desktop tells the local platform about them.
/// </summary>
public static class GameServicesIds
{
    public const string Leaderboard = "TLVLB4H8S2C6E1Q9B3";

    public static readonly IReadOnlyList<string> Achievements =
    [
        "TLVAC1S500P7N4K2D8",
        "TLVAC2S1000M3J6F5A",
        "TLVAC3S2000R8G1W4B",
        "TLVAC4S5000T2Y9H6C",
        "TLVAC5HEROES3X7V1Z",
    ];
}
