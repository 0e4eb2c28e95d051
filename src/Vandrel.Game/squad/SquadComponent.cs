/*
 * Drives the squad from one ordered member list, where index 0 is the leader and index i also
 * picks formation point i. While the game's last state is running, each frame moves the members
 * first and then picks targets, so movement sees the targets of the frame before. A change of
 * membership goes through the list first; the formation, camera group and member count are then
 * derived from it again. The component publishes itself on CommonGameplayFacade, from where
 * MemberClass reads the two temporary bonuses.
 */
using System.Numerics;
using Kestrow.Core;
using Kestrow.Gameplay;
using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>
/// The player's squad. Each running frame it reads the joystick, moves the leader (member 0) directly,
/// sends every follower's agent to its formation point and lets every member fire at the nearest enemy
/// its sensor touches. It owns the level's temporary fire-rate and fire-power bonuses (percentages),
/// keeps the camera group on the members and pushes <see cref="LoseState"/> when the last member dies.
/// </summary>
public class SquadComponent : GameStateMachineUser
{
    public const float RestSpeed = 0.1f;
    public const float PointReached = 0.1f;
    /// <summary>
    /// A follower more than this far from its point gets CatchUpBonus: at 1.5 units away the
    /// default speed of 5 becomes 7, at exactly 1 it stays 5.
    /// </summary>
    public const float CatchUpDistance = 1f;
    public const float CatchUpBonus = 2f;
    public const float SmallSquadRadiusCut = 0.3f;
    public const int SmallSquad = 5;
    public const float CameraWeight = 1f;
    public const float CameraRadius = 5f;
    public const float LevelUpVfxLifetime = 2f;

    public List<SquadMember> squadMembers = new();
    public float _speed = 5f;
    public float _formationRadius = 1.5f;
    public CameraTargetGroup? cameraTargetGroup;
    public Joystick? _joystick;
    public FormationComponent? _formation;
    public float temporaryFireRateIncrease;
    public float temporaryFirePowerIncrease;

    /// <summary>
    /// Has no initialiser because one on a thread-static field runs for a single thread only; the
    /// property below creates the list on demand.
    /// </summary>
    [ThreadStatic] private static List<SquadMember>? _collect;
    // Scratch (or a cache) one per thread, as worlds may run side by side.
    private static List<SquadMember> Collect => _collect ??= new();

    /// <summary>
    /// Throws on an empty squad, so callers add a member or check the count first.
    /// </summary>
    public SquadMember FirstSquadMember => squadMembers[0];
    /// <summary>
    /// A fraction, 25 giving 0.25; MemberClass reads the raw percentage field and divides by 100
    /// itself.
    /// </summary>
    public float TemporaryFireRateIncrease => temporaryFireRateIncrease / 100f;
    public float TemporaryFirePowerIncrease => temporaryFirePowerIncrease / 100f;

    protected override void OnCreate()
    {
        CommonGameplayFacade._squad = this;
        _formation = World.FindFirst<FormationComponent>();
        cameraTargetGroup = World.FindFirst<CameraTargetGroup>();
        Collect.Clear();
        Entity.GetComponentsInChildren(Collect);
        squadMembers.Clear();
        squadMembers.AddRange(Collect);
        // The list is static, so entries left in it would keep these members reachable after their
        // world is gone.
        Collect.Clear();
        for (int i = 0; i < squadMembers.Count; i++)
        {
            var m = squadMembers[i];
            // Init comes first because weapon classes choose their run clip in it.
            m.Init();
            m.Play(m.animations?.Idle);
            SubscribeDeath(m);
        }
        CommonGameplayFacade._stateMachine?.On<WinState>(SqaudIdle);
        Rebuild(Vector3.Zero);
        SetMembersToCameraGroup();
        ReportMembers();
    }

    /// <summary>
    /// Until this runs the joystick is null and Movement reads zero input.
    /// </summary>
    public override void OnGameRun() => _joystick = World.FindFirst<Joystick>();

    public override void OnGameWin()
    {
        base.OnGameWin();
        for (int i = 0; i < squadMembers.Count; i++)
        {
            var m = squadMembers[i];
            var dances = m.animations?.DanceAnimations;
            if (dances == null || dances.Length == 0) continue;
            m.SetDanceAnimation(dances.GetRandomElement());
        }
    }

    protected override void OnUpdate()
    {
        var last = CommonGameplayFacade._stateMachine?.Last;
        if (last == null || !last.Is<RunningState>()) return;
        Movement();
        Shoot();
    }

    /// <summary>The formation radius for <paramref name="count"/> members: 0.3 narrower below five.</summary>
    public float RadiusFor(int count) => count < SmallSquad ? _formationRadius - SmallSquadRadiusCut : _formationRadius;

    /// <summary>The squad's velocity for a stick reading: the direction at full <see cref="_speed"/>, zero for (almost) no input.</summary>
    public Vector3 VelocityFor(float horizontal, float vertical)
    {
        var d = new Vector3(horizontal, 0f, vertical);
        float len = d.Length();
        d = len > 1e-5f ? d / len : Vector3.Zero;
        // Only the stick's direction counts: (0.1, 0) and (1, 0) both give speed 5, and (1, 1) is
        // divided by 1.414 so that a diagonal is no faster.
        return d * _speed;
    }

    private void Movement()
    {
        float h = 0f, v = 0f;
        if (_joystick.IsAlive())
        {
            h = _joystick!.Horizontal;
            v = _joystick.Vertical;
        }
        var velocity = VelocityFor(h, v);
        var points = _formation?.FormationPoints;
        // The velocity's length is either zero or the full speed, so with the default speed this
        // branch means no input.
        if (velocity.Length() < RestSpeed)
        {
            for (int i = 0; i < squadMembers.Count; i++)
            {
                var m = squadMembers[i];
                var agent = m.navAgent;
                if (i == 0)
                {
                    agent?.ResetPath();
                    m.SetIdleAnimation();
                    continue;
                }
                // With fewer points than members, those beyond the list get no order and keep
                // their current clip.
                if (points == null || i >= points.Count || agent == null) continue;
                var p = points[i].Position;
                // Followers still walk to their points after the leader stops, and idle once
                // within 0.1 of them.
                if (Vector3.Distance(agent.Transform.Position, p) > PointReached)
                {
                    m.Play(m.runForward);
                    agent.UpdateRotation = true;
                    agent.SetDestination(p);
                }
                else m.Play(m.animations?.Idle);
            }
            return;
        }

        float dt = World.Time.DeltaTime;
        for (int i = 0; i < squadMembers.Count; i++)
        {
            var m = squadMembers[i];
            var agent = m.navAgent;
            m.Play(m.runForward);
            if (agent != null)
            {
                agent.IsStopped = false;
                if (i == 0)
                {
                    agent.Move(velocity * dt);
                    agent.ResetPath();
                    // The leader comes first in the loop, so the formation is moved onto it before
                    // the followers read their points in the same frame.
                    if (_formation != null) _formation.Transform.Position = m.Transform.Position;
                }
                else if (points != null && i < points.Count)
                {
                    var p = points[i].Position;
                    agent.SetDestination(p);
                    agent.UpdateRotation = false;
                    agent.Speed = Vector3.Distance(m.Transform.Position, p) > CatchUpDistance ? _speed + CatchUpBonus : _speed;
                }
            }
            // Without a target from the last Shoot, the member faces a point ahead along the walk;
            // Shoot overwrites this later in the frame if it finds one.
            if (m.currentTarget == null) m.targetVector = m.Transform.Position + velocity;
        }
    }

    private void Shoot()
    {
        for (int i = 0; i < squadMembers.Count; i++)
        {
            var m = squadMembers[i];
            var sensor = m.overLapEnemy;
            var target = sensor != null ? sensor.NearestTouchedOfType<EnemyComponent>(m.Transform) : null;
            // Stored even when null, which hands the facing back to Movement on the next frame.
            m.currentTarget = target;
            if (target == null) continue;
            var tp = target.Transform.Position;
            // Takes the member's own height, so the facing stays level when the enemy stands
            // higher or lower.
            m.targetVector = new Vector3(tp.X, m.Transform.Position.Y, tp.Z);
            m.Shoot(target.Transform);
        }
    }

    /// <summary>Takes in a new member (already placed under the squad by the caller); none or a known member is ignored.</summary>
    public void AddMember(SquadMember? member)
    {
        // Refusing a known member also prevents a second death subscription.
        if (member == null || squadMembers.Contains(member)) return;
        member.Init();
        // Added before the rebuild, so the count includes it and FirstSquadMember exists even if
        // the squad was empty.
        squadMembers.Add(member);
        Rebuild(FirstSquadMember.Transform.Position);
        SubscribeDeath(member);
        SetMembersToCameraGroup();
        PunchScaleSquad();
        ReportMembers();
    }

    /// <summary>Adds <paramref name="value"/> percent to the level's fire-rate bonus.</summary>
    public void IncreaseFireRate(float value)
    {
        // Bonuses add up: 30 and then 20 make 50, which halves the reload when no stored upgrade
        // exists; MemberClass caps the combined share at 80 %.
        temporaryFireRateIncrease += value;
        PunchScaleSquad();
    }

    /// <summary>Adds <paramref name="value"/> percent to the level's fire-power bonus.</summary>
    public void IncreaseFirePower(float value)
    {
        // Uncapped in MemberClass: base damage 10 with a stored 0.1 and 50 here gives 16.
        temporaryFirePowerIncrease += value;
        PunchScaleSquad();
    }

    /// <summary>Heals every member by <paramref name="value"/> percent of its own maximum.</summary>
    public void HealSquad(float value)
    {
        for (int i = 0; i < squadMembers.Count; i++)
        {
            var h = squadMembers[i].health ?? squadMembers[i].GetComponent<Health>();
            // A value of 25 heals 20 points of a maximum of 80. When h is null the argument is not
            // evaluated either, so MaxPoints is not read.
            h?.Heal(value / 100f * h.MaxPoints);
        }
    }

    private void SubscribeDeath(SquadMember member)
    {
        // The member may not have run its own creation yet, so its health is looked up here.
        var h = member.health ?? member.GetComponent<Health>();
        if (h != null) h.Died += () => MemberDie(member);
    }

    private void MemberDie(SquadMember member)
    {
        // Removing the leader shifts the list, and the next member leads from then on; a member no
        // longer listed is ignored.
        if (!squadMembers.Remove(member)) return;
        // Reported before the empty check, so the last death still sets the count to 0.
        ReportMembers();
        if (squadMembers.Count == 0)
        {
            CommonGameplayFacade._stateMachine?.Push(new LoseState());
            return;
        }
        Rebuild(Vector3.Zero);
        SetMembersToCameraGroup();
    }

    private void Rebuild(Vector3 originalPoint)
    {
        int n = squadMembers.Count;
        // The radius uses the full count, the last argument leaves the leader out: five members
        // give 1.5 and 4, four give 1.2 and 3.
        _formation?.RecreateFormation(originalPoint, RadiusFor(n), n - 1);
    }

    private void SqaudIdle()
    {
        for (int i = 0; i < squadMembers.Count; i++) squadMembers[i].Play(squadMembers[i].animations?.Idle);
    }

    private void SetMembersToCameraGroup()
    {
        var group = cameraTargetGroup;
        if (group == null) return;
        // Cleared and refilled from the list, which is how a dead member leaves the camera group.
        group.ClearMembers();
        for (int i = 0; i < squadMembers.Count; i++) group.AddMember(squadMembers[i].Transform, CameraWeight, CameraRadius);
    }

    private void PunchScaleSquad()
    {
        float delay = CommonGameplayFacade._gameData?.punchDelay ?? 0f;
        // The delay grows with the index: at a punchDelay of 0.1 the leader starts at once and the
        // third member after 0.2. Without game data all start together.
        for (int i = squadMembers.Count - 1; i >= 0; i--) squadMembers[i].PunchScaleWithDelay(delay * i);
        var vfx = CommonGameplayFacade._gameData?.levelUpVFX;
        if (string.IsNullOrEmpty(vfx) || squadMembers.Count == 0) return;
        if (!World.Templates.Contains(vfx))
        {
            World.Log.Error($"GameplaySettings.levelUpVFX names template '{vfx}', which is not registered.");
            return;
        }
        // Looking along world up.
        Kestrow.TemplateRecycler.Spawn(World, vfx, FirstSquadMember.Transform.Position, MathUtil.FromEuler(-90f, 0f, 0f), LevelUpVfxLifetime);
    }

    private void ReportMembers() => World.Stats.Set("membersAlive", squadMembers.Count);
}
