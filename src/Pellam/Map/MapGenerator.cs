using Engine.Core;
using Engine.Logging;
using Tallowick;
using Tallowick.Pooling;

/// <summary>
/// Lays the endless map of a run. The run's sequence of part templates is built from the ordered zones (each
/// optionally shuffled); three parts are alive at a time: the previous one (removed shortly after the next
/// advance), the current one being played and the next one placed at the current part's connection point.
/// After the last template the sequence loops forever over the zones from the loop zone onward.
/// The map is checked when the generator is created; a map that cannot be played is refused with an error
/// naming every problem, and the generator then lays nothing.
/// </summary>
public sealed class MapGenerator : Singleton<MapGenerator>
{
    public const int DEFAULT_LOOP_ZONE_INDEX = 10;

    /// <summary>Game seconds between an advance and the removal of the part left before it.</summary>
    public const float REMOVAL_DELAY_SECONDS = 0.5f;

    /// <summary>The part created from <see cref="startPartTemplate"/> for the start of a run.</summary>
    public MapPart? startPart;

    /// <summary>The first part of every run.</summary>
    public MapPart? startPartTemplate;

    /// <summary>The zone from which the endless loop repeats.</summary>
    public int loopZoneIndex = DEFAULT_LOOP_ZONE_INDEX;

    public MapZone[] mapZones = [];

    /// <summary>The run's sequence of part templates, rebuilt by <see cref="ClearMap"/>.</summary>
    public List<MapPart> map = [];

    public MapPart? previousPart;

    /// <summary>The part of the current level.</summary>
    public MapPart? currentPart;

    public MapPart? nextPart;

    // Played parts kept by template to be laid again, switched off while they wait.
    private readonly KeyedPool<MapPart, MapPart> idleParts = new(static part => part.SceneObject.SetActive(false));
    private readonly List<PendingPutAway> putAways = [];
    private Action? putAwaysDue;

    // The zone each template of the run's sequence came from, and the zones whose parts have been played.
    private readonly List<string> mapZoneNames = [];
    private readonly HashSet<string> zonesPlayed = new(StringComparer.Ordinal);

    /// <summary>The index in <see cref="map"/> at which the loop restarts.</summary>
    public int lastZoneIndex;

    /// <summary>
    /// Whether the level about to be played equals the player's best, asked only while a game runs. The scene
    /// sets it to the level flow's best-level check; unset, no best sign is shown.
    /// </summary>
    public Func<bool>? isBestLevel;

    /// <summary>A played part overrides the aim display's point count; the scene binds the player's setter.</summary>
    public CallbackList<int> onThrowDisplayPositionCount = new();

    /// <summary>A played part overrides the thrower's speed; the scene binds the player's setter.</summary>
    public CallbackList<float> onThrowPower = new();

    /// <summary>The index in <see cref="map"/> of the template to place next.</summary>
    public int PlayIndex { get; private set; }

    public MapPart? PlayingPart => currentPart;

    /// <summary>The names of the zones whose parts have been played since the generator was made.</summary>
    public IReadOnlyCollection<string> ZonesPlayed => zonesPlayed;

    /// <summary>The map passed its checks; a refused map lays nothing.</summary>
    public bool IsReady { get; private set; }

    protected override void OnCreate()
    {
        base.OnCreate();
        var problems = Validate();
        if (problems.Count > 0)
        {
            Log.Error(Name + ": " + new MapConfigurationException(problems).Message);
            return;
        }

        IsReady = true;
        ClearMap();
        PrepareParts();
    }

    /// <summary>
    /// Copies each reusable template of the map once, switched off and ready to be laid, while the scene
    /// loads: a part first copied in the middle of a run would cost that frame its copy and its garbage.
    /// </summary>
    private void PrepareParts()
    {
        for (var z = 0; z < mapZones.Length; z++)
        {
            var zone = mapZones[z];
            if (!zone.include)
            {
                continue;
            }

            for (var t = 0; t < zone.map.Length; t++)
            {
                var template = zone.map[t];
                if (template is null || idleParts.IdleCount(template) > 0)
                {
                    continue;
                }

                var copy = World.Instantiate(template.SceneObject, template.Transform.Position, template.Transform.Rotation).GetComponent<MapPart>()!;
                copy.SceneObject.SetActive(false);
                idleParts.Add(template, copy, startIdle: true);
            }
        }
    }

    /// <summary>Everything that would make the map fail during a run; empty when it can be played.</summary>
    public List<string> Validate()
    {
        var problems = new List<string>();
        if (startPartTemplate is null)
        {
            problems.Add("there is no start part template");
        }
        else
        {
            startPartTemplate.CollectProblems("the start part '" + startPartTemplate.Name + "'", problems);
        }

        if (mapZones.Length == 0)
        {
            problems.Add("there are no map zones");
            return problems;
        }

        var loopZoneValid = loopZoneIndex >= 0 && loopZoneIndex < mapZones.Length;
        if (!loopZoneValid)
        {
            problems.Add("the loop zone index " + loopZoneIndex + " is out of range: there are " + mapZones.Length + " zones, numbered 0 to " + (mapZones.Length - 1));
        }

        var included = 0;
        var looping = 0;
        for (var z = 0; z < mapZones.Length; z++)
        {
            var zone = mapZones[z];
            if (zone is null)
            {
                problems.Add("zone " + z + " is missing");
                continue;
            }

            var label = "zone " + z + " '" + zone.name + "'";
            if (!zone.include)
            {
                continue;
            }

            if (zone.map.Length == 0)
            {
                problems.Add(label + " is included but has no part templates");
            }

            for (var t = 0; t < zone.map.Length; t++)
            {
                var template = zone.map[t];
                if (template is null)
                {
                    problems.Add(label + " has no template at index " + t);
                    continue;
                }

                template.CollectProblems("part " + t + " '" + template.Name + "' of " + label, problems);
            }

            included += zone.map.Length;
            if (z >= loopZoneIndex)
            {
                looping += zone.map.Length;
            }
        }

        if (loopZoneValid && included > 0 && looping == 0)
        {
            problems.Add("the zones from the loop zone " + loopZoneIndex + " on include no part templates, so the map cannot loop");
        }

        return problems;
    }

    /// <summary>Throws <see cref="MapConfigurationException"/> when the map cannot be played (for scene builders that stop outright).</summary>
    public void ThrowIfInvalid()
    {
        var problems = Validate();
        if (problems.Count > 0)
        {
            throw new MapConfigurationException(problems);
        }
    }

    /// <summary>Starts a new map: the start part, then a fresh sequence of templates (bound to the restart flow).</summary>
    public void ClearMap()
    {
        if (!IsReady)
        {
            Log.Error(Name + " was refused its map and cannot start one");
            return;
        }

        PlayIndex = 0;
        startPart?.Kill();
        previousPart?.Kill();
        nextPart?.Kill();
        currentPart?.Kill();

        startPart = Spawn(startPartTemplate!, startPartTemplate!.Transform.Position, startPartTemplate.Transform.Rotation);
        nextPart = startPart;
        previousPart = null;
        currentPart = null;

        map.Clear();
        mapZoneNames.Clear();

        // Room for every zone now, so reaching a new one later in the run does not grow the set.
        zonesPlayed.EnsureCapacity(mapZones.Length);
        var random = new Random(World.Random.Next(0, int.MaxValue));
        for (var z = 0; z < mapZones.Length; z++)
        {
            var zone = mapZones[z];
            if (!zone.include)
            {
                continue;
            }

            if (zone.shuffle)
            {
                map.AddRange(Shuffle(zone.map, random));
            }
            else
            {
                map.AddRange(zone.map);
            }

            for (var t = 0; t < zone.map.Length; t++)
            {
                mapZoneNames.Add(zone.name);
            }
        }

        var loopTemplates = 0;
        for (var z = loopZoneIndex; z < mapZones.Length; z++)
        {
            if (mapZones[z].include)
            {
                loopTemplates += mapZones[z].map.Length;
            }
        }

        lastZoneIndex = map.Count - loopTemplates;
        PlayNext();
    }

    /// <summary>Advances to the next part (bound to the next-level flow).</summary>
    public void PlayNext()
    {
        if (!IsReady)
        {
            Log.Error(Name + " was refused its map and cannot advance");
            return;
        }

        previousPart?.KillAfter(REMOVAL_DELAY_SECONDS);
        previousPart = currentPart;
        if (previousPart is not null)
        {
            previousPart.Activate(false);
            previousPart.TriggerComplete();
        }

        currentPart = nextPart;
        currentPart?.Activate(true);
        if (currentPart?.zoneName is { } zone)
        {
            zonesPlayed.Add(zone);
        }

        var template = map[PlayIndex];
        var position = currentPart is not null
            ? currentPart.Transform.TransformPoint(currentPart.connectionOffset)
            : template.Transform.Position;
        nextPart = Spawn(template, position, 0f);
        nextPart.zoneName = PlayIndex < mapZoneNames.Count ? mapZoneNames[PlayIndex] : null;
        nextPart.Activate(false);

        PlayIndex++;
        if (PlayIndex >= map.Count)
        {
            PlayIndex = lastZoneIndex;
        }
    }

    /// <summary>Opens the current part's basket again (bound to the retry flow: the parts themselves come and go).</summary>
    public void ResetCurrentPart() => currentPart?.ResetPart();

    /// <summary>
    /// A shuffled copy of a zone's templates: each position swaps with one an even number of places ahead
    /// (wrapping around), so zones of fewer than four templates keep their order.
    /// </summary>
    public static MapPart[] Shuffle(MapPart[] templates, Random random)
    {
        var shuffled = (MapPart[])templates.Clone();
        var n = shuffled.Length;
        for (var i = 0; i < n; i++)
        {
            var d = 2 * random.Next(0, n / 2);
            if (d == 0)
            {
                continue;
            }

            var j = (i + d) % n;
            (shuffled[i], shuffled[j]) = (shuffled[j], shuffled[i]);
        }

        return shuffled;
    }

    private MapPart Spawn(MapPart template, System.Numerics.Vector2 position, float rotation)
    {
        // Parts that were played and put away are used again: copying a part is the costliest thing a level does.
        if (idleParts.TryObtain(template, out var handle))
        {
            var reused = handle.Item!;
            reused.life = handle.Generation;
            reused.Transform.Position = position;
            reused.Transform.Rotation = rotation;
            reused.ResetPart();
            reused.ClearBestSign();
            reused.SceneObject.SetActive(true);
            return reused;
        }

        var copy = World.Instantiate(template.SceneObject, position, rotation).GetComponent<MapPart>()!;
        copy.life = idleParts.Add(template, copy).Generation;
        return copy;
    }

    /// <summary>Puts a played part away for reuse after <paramref name="seconds"/>; false when it cannot be reused.</summary>
    internal bool Recycle(MapPart part, float seconds)
    {
        if (!idleParts.Contains(part) || !IsActiveAndEnabled)
        {
            return false;
        }

        // The use asked for now: a part put away and used again before the wait is over must stay where it is.
        var handle = idleParts.HandleOf(part);
        if (seconds <= 0f)
        {
            PutAway(handle);
            return true;
        }

        // Waiting put-aways are kept in a list and one kept delegate is called for each: no routine per level.
        putAways.Add(new PendingPutAway(handle, World.Time.Time + seconds));
        CallAfter(seconds, putAwaysDue ??= PutAwaysDue);
        return true;
    }

    private void PutAwaysDue()
    {
        var now = World.Time.Time;
        for (var i = 0; i < putAways.Count; i++)
        {
            var pending = putAways[i];
            if (pending.At <= now)
            {
                putAways.RemoveAt(i--);
                PutAway(pending.Part);
            }
        }
    }

    private void PutAway(PoolHandle<MapPart> handle)
    {
        if (handle.Item is not { } part)
        {
            return;
        }

        if (part.IsDestroyed)
        {
            idleParts.Remove(part);
            return;
        }

        // Switched off by someone else: not a part in play to put away.
        if (part.SceneObject.ActiveSelf)
        {
            idleParts.Free(handle);
        }
    }

    private readonly record struct PendingPutAway(PoolHandle<MapPart> Part, double At);
}
