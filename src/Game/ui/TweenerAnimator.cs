using Tilvo.Engine;

namespace Oskel.Utils;

/// <summary>
/// Plays, stops, ends or resets all tweeners of one tag below its object as a group, reporting once when a played
/// group has finished. Groups are gathered once, at creation, so playing never searches the object tree.
/// </summary>
public sealed class TweenerAnimator : Behaviour
{
    private readonly Dictionary<int, List<Tweener>> _tweenLists = new();
    private int _playingCount;
    private List<Tweener>? _playingList;
    private Action? _onFinishedAction;

    // A tweener counts once however often it is restarted: a restart abandons the earlier play, which never
    // reports. Each grouped tweener gets its own finish callback, made once, so stale reports can be told apart.
    private readonly HashSet<Tweener> _counted = new();
    private readonly Dictionary<Tweener, Action> _finishCallbacks = new();

    protected override void OnCreate()
    {
        for (int tag = (int)TweenerTags.PANEL_OPEN; tag <= (int)TweenerTags.CUSTOM_2; tag++)
            _tweenLists[tag] = new List<Tweener>();

        var found = new List<Tweener>();
        GetComponentsInChildren(found);
        for (int i = 0; i < found.Count; i++)
        {
            var tweener = found[i];
            if (!tweener.Enabled)
                continue;
            var list = GetTweenerList(tweener.Tag);
            if (list is null)
                continue;
            list.Add(tweener);
            _finishCallbacks[tweener] = () => OnTweenerFinished(tweener);
        }
        // Room for every tweener now, so a group's first play mid-game (a first game over) allocates nothing.
        _counted.EnsureCapacity(_finishCallbacks.Count);
    }

    /// <summary>
    /// Plays the group of <paramref name="tagToPlay"/>. <paramref name="onFinishedAction"/> runs once every tweener
    /// still counted has finished, including those of an earlier group that was neither stopped nor ended.
    /// A tag without a group counts as an empty group.
    /// </summary>
    public void Play(TweenerTags tagToPlay, Action? onFinishedAction)
    {
        var list = GetTweenerList(tagToPlay);
        _playingList = list;
        _onFinishedAction = onFinishedAction;
        if (list is null || list.Count == 0)
        {
            OnPlayingFinished();
            return;
        }
        // Counted up front: tweeners that finish inside their own Play must not see the count reach 0 early.
        for (int i = 0; i < list.Count; i++)
        {
            if (_counted.Add(list[i]))
                _playingCount++;
        }
        for (int i = 0; i < list.Count; i++)
            list[i].Play(_finishCallbacks[list[i]]);
    }

    /// <summary>Abandons the group being played at its start values; its callback never runs.</summary>
    public void Stop()
    {
        if (_playingList is { } list)
        {
            for (int i = 0; i < list.Count; i++)
                list[i].Stop();
            _playingList = null;
        }
        ForgetCounted();
    }

    /// <summary>Abandons the group being played at its end values; its callback never runs.</summary>
    public void End()
    {
        if (_playingList is { } list)
        {
            for (int i = 0; i < list.Count; i++)
                list[i].End();
            _playingList = null;
        }
        ForgetCounted();
    }

    /// <summary>Shows the start values of a group without stopping anything.</summary>
    public void Reset(TweenerTags tag)
    {
        var list = GetTweenerList(tag);
        if (list is null)
            return;
        for (int i = 0; i < list.Count; i++)
            list[i].ResetToFrom();
    }

    private List<Tweener>? GetTweenerList(TweenerTags tweenerTag) =>
        _tweenLists.TryGetValue((int)tweenerTag, out var list) ? list : null;

    // Tweeners of an older group still run after Stop or End; their late reports no longer count.
    private void ForgetCounted()
    {
        _counted.Clear();
        _playingCount = 0;
    }

    private void OnTweenerFinished(Tweener tweener)
    {
        if (!_counted.Remove(tweener))
            return;
        _playingCount--;
        if (_playingCount == 0)
            OnPlayingFinished();
    }

    // Idle before the callback: it may play the next group on this animator.
    private void OnPlayingFinished()
    {
        _playingList = null;
        _onFinishedAction?.Invoke();
    }
}
