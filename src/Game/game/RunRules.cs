namespace Oskel.Games.Tilvo;

/// <summary>The rules a recorded run was played under.</summary>
public static class RunRules
{
    /// <summary>
    /// Raised by hand with every change that can alter how a run comes out (the hero's motion, the floor check, the
    /// path generators and their draws, the clock's steps): a record made under another number is not played again,
    /// and the committed records fail their test when an outcome changes while this stays.
    /// </summary>
    public const int Version = 1;
}
