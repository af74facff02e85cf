namespace Kalvex.Game.Projectiles;

/// <summary>
/// The shots a shooter has in flight, which a respawn or a death takes back together. A set rather
/// than one delegate a shot, since combining delegates allocates at every shot.
/// </summary>
public sealed class LiveShots
{
    private readonly HashSet<Projectile> _shots = new();
    private readonly List<Projectile> _removing = new();

    public int Count => _shots.Count;

    public void Add(Projectile shot) => _shots.Add(shot);

    public void Remove(Projectile shot) => _shots.Remove(shot);

    /// <summary>Removes every shot without effect or sound. Each removal tells its shooter, which takes it off the set, so the removals walk a copy.</summary>
    public void CleanDestroyAll()
    {
        foreach (var shot in _shots) _removing.Add(shot);
        for (var i = 0; i < _removing.Count; i++) _removing[i].CleanDestroy();
        _removing.Clear();
    }
}
