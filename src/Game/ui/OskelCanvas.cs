using Oskel.DesignPatterns;
using Tilvo.Engine;

namespace Oskel.UI;

/// <summary>Marks the one interface canvas of a scene, reached as <c>T.Instance</c>.</summary>
public abstract class OskelCanvas<T> : SingletonBehaviour<T> where T : Behaviour
{
}
