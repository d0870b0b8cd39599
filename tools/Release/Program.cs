using Tilvo.Tools.Release;

// tilvo-release pack RID VERSION PUBLISHED ICONS LICENSE NOTICES OUT   -> prints the archive's path
// tilvo-release check ARCHIVE RID VERSION README UNPACK-FOLDER          -> exit 1 when a check fails
switch (args)
{
    case ["pack", var rid, var version, var published, var icons, var licence, var notices, var outDir]:
        Console.WriteLine(Packager.Pack(rid, version, published, icons, licence, notices, outDir));
        return 0;
    case ["check", var archive, var rid, var version, var readme, var unpack]:
        Console.WriteLine($"Checking {Path.GetFileName(archive)}:");
        var checker = new Checker(Console.Out);
        if (checker.Check(archive, rid, version, readme, unpack))
            return 0;
        Console.Error.WriteLine($"{Path.GetFileName(archive)}: {checker.Failures.Count} check(s) failed: {string.Join("; ", checker.Failures)}");
        return 1;
    default:
        Console.Error.WriteLine("usage: tilvo-release pack RID VERSION PUBLISHED ICONS LICENSE NOTICES OUT | check ARCHIVE RID VERSION README UNPACK");
        return 2;
}
