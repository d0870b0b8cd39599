using Oskel.DesignPatterns;

namespace Oskel.Games.Tilvo;

/// <summary>
/// The hero roster: every <see cref="CharacterShopData"/> below this object, inactive ones included, in hierarchy
/// order. A hero's roster index is its identity in the save record. Exactly one hero object is shown.
/// </summary>
public sealed class PlayerSelection : SingletonBehaviour<PlayerSelection>
{
    private CharacterShopData[] _players = [];
    private int _indexPlayer;

    public CharacterShopData CurrentPlayer => _players[_indexPlayer];

    public int HeroesCount => _players.Length;

    protected override void OnCreate()
    {
        base.OnCreate();
        var found = new List<CharacterShopData>();
        GetComponentsInChildren(found, includeInactive: true);
        _players = found.ToArray();
    }

    protected override void OnFirstFrame()
    {
        var save = SaveDataManager.Instance
            ?? throw new InvalidOperationException("The hero roster needs the save manager in the scene.");
        int saved = save.CurrentHero;
        if (saved < 0 || saved >= HeroesCount)
        {
            // A record from a build with more heroes: show the first hero, and make the record agree so the shop
            // never indexes past the roster.
            Engine.Log.Warning($"The saved hero {saved} is not in the roster of {HeroesCount}; using hero 0.");
            saved = 0;
            save.CurrentHero = 0;
        }
        _indexPlayer = saved;
        UpdateCurrentPlayer();
    }

    public void MoveToLeftPlayer()
    {
        _indexPlayer--;
        if (_indexPlayer < 0)
            _indexPlayer = HeroesCount - 1;
        UpdateCurrentPlayer();
    }

    public void MoveToRightPlayer()
    {
        _indexPlayer++;
        if (_indexPlayer > HeroesCount - 1)
            _indexPlayer = 0;
        UpdateCurrentPlayer();
    }

    /// <summary>Shows the hero at <paramref name="index"/>; an index outside the roster shows none.</summary>
    public void SelectPlayer(int index)
    {
        _indexPlayer = index;
        UpdateCurrentPlayer();
    }

    public int GetPriceForHero(int index) => _players[index].Price;

    private void UpdateCurrentPlayer()
    {
        for (int i = 0; i < _players.Length; i++)
            _players[i].SceneObject.SetActive(i == _indexPlayer);
    }
}
