using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Engine.Rendering;

namespace Ashgrove.Shell.Battle;

/// <summary>
/// A pooled projectile: fired from an owner towards a point or a moving target, it flies straight,
/// in a ballistic arc or as a beam drawn between owner and target, plays its hit effect on arrival
/// and reports the hit. Its three effects are its own and are reused shot after shot.
/// </summary>
public sealed class Bullet : Behaviour
{
    /// <summary>Id given by the pool; 0 when not registered.</summary>
    public int gid;

    /// <summary>The pool path.</summary>
    public string resPath = "";

    /// <summary>Present for beam bullets.</summary>
    [NonSerialized]
    public LineRenderer? lineRender;

    private BulletConfig? config_;
    private BulletProperty? property_;
    private Effect? fireEffect_;
    private Effect? flyEffect_;
    private Effect? hitEffect_;
    private Vector3 destPos_;
    private float elapseTime_;
    private Transform? owner_;
    private Transform? hitTarget_;
    private Action<int, Transform>? hitCallback_;
    private float yOrigin_;
    private float yVelocity_;
    private bool isStop_;
    private bool isHit_;
    private Action<Effect, Effect.EffectEventType>? onFireFinished_;
    private Action<Effect, Effect.EffectEventType>? onHitFinished_;

    public BulletConfig? config => config_;

    public Effect? fireEffect => fireEffect_;

    public Effect? flyEffect => flyEffect_;

    public Effect? hitEffect => hitEffect_;

    /// <summary>Where the bullet is going; follows the target while one is set.</summary>
    public Vector3 destPos => destPos_;

    /// <summary>Seconds since firing.</summary>
    public float elapseTime => elapseTime_;

    /// <summary>Vertical speed at launch of an arc.</summary>
    public float yVelocity => yVelocity_;

    public bool isStop => isStop_;

    public bool isHit => isHit_;

    /// <summary>Takes the configuration and builds the bullet's effects. Called once, right after the component is added.</summary>
    public void InitConfig(BulletConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        config_ = config;
        onFireFinished_ ??= OnFireEffectEvent;
        onHitFinished_ ??= OnHitEffectEvent;
        if (config.fireEffectPrefab != null)
        {
            fireEffect_ = CreateEffect(config.fireEffectPrefab);
            fireEffect_.audioConfig = config.fireAudio;
            fireEffect_.eventCallBack = onFireFinished_;
        }
        if (config.flyEffectPrefab != null)
        {
            flyEffect_ = CreateEffect(config.flyEffectPrefab);
            flyEffect_.audioConfig = config.flyAudio;
            lineRender = flyEffect_.GetComponent<LineRenderer>();
            if (lineRender != null)
            {
                lineRender.positionCount = 2;
                UpdateLinePos();
            }
        }
        if (config.hitEffectPrefab != null)
        {
            hitEffect_ = CreateEffect(config.hitEffectPrefab);
            hitEffect_.audioConfig = config.hitAudio;
            hitEffect_.eventCallBack = onHitFinished_;
        }
    }

    /// <summary>
    /// Fires from the current position (the pool places the bullet first) towards <paramref name="dest"/>,
    /// or towards <paramref name="target"/> when one is given.
    /// </summary>
    public void Fire(Transform? owner, Vector3 dest, BulletProperty prop, Transform? target, Action<int, Transform>? callback)
    {
        ArgumentNullException.ThrowIfNull(prop);
        destPos_ = dest;
        owner_ = owner;
        hitTarget_ = target;
        hitCallback_ = callback;
        property_ = prop;

        transform.SetParent(null);
        if (fireEffect_ != null)
        {
            if (owner_ == null) fireEffect_.Initialize(gameObject, transform.position, transform.rotation, config_?.fireEffectPrefab, 0);
            else fireEffect_.Initialize(owner_.gameObject, config_?.fireEffectPrefab, 0);
            fireEffect_.gameObject.SetActive(true);
        }
        if (flyEffect_ != null)
        {
            flyEffect_.Initialize(gameObject, config_?.flyEffectPrefab, Effect.LOOP_TIME);
            flyEffect_.gameObject.SetActive(true);
        }
        if (hitEffect_ != null) hitEffect_.gameObject.SetActive(false);
        isStop_ = false;
        isHit_ = false;
        elapseTime_ = 0;

        if (hitTarget_ == null && prop.gravity >= 0 && prop.flyTime > 0)
        {
            var d = destPos_ - transform.position;
            float h = new Vector2(d.X, d.Z).Length();
            prop.speed = h / prop.flyTime;
            yVelocity_ = (d.Y + prop.flyTime * prop.flyTime * prop.gravity * 0.5f) / prop.flyTime;
            yOrigin_ = transform.position.Y;
        }
        if (flyEffect_ == null)
        {
            // Nothing to fly: the bullet arrives at once.
            Stop();
            Hit();
        }
    }

    protected override void Update()
    {
        if (isStop_ || isHit_ || property_ == null) return;
        float dt = Time.deltaTime;
        elapseTime_ += dt;
        var prop = property_;
        float v = prop.gravity < 0 ? prop.speed - prop.gravity * elapseTime_ : prop.speed;
        if (hitTarget_ != null) destPos_ = hitTarget_.position;

        bool arrivedByTime;
        var t = transform;
        if (lineRender != null)
        {
            // A beam does not move; it is drawn between owner and target for its fly time.
            UpdateLinePos();
            arrivedByTime = elapseTime_ >= prop.flyTime;
        }
        else
        {
            float step = v * dt;
            var position = t.position;
            if (hitTarget_ == null && prop.gravity > 0)
            {
                var flat = destPos_ - position;
                flat.Y = 0;
                var n = flat.LengthSquared() > 0 ? Vector3.Normalize(flat) : Vector3.Zero;
                float time = elapseTime_;
                var next = new Vector3(
                    position.X + step * n.X,
                    yOrigin_ + yVelocity_ * time - 0.5f * prop.gravity * time * time,
                    position.Z + step * n.Z);
                arrivedByTime = false;
                if (time >= prop.flyTime)
                {
                    next.Y = destPos_.Y;
                    arrivedByTime = true;
                }
                t.LookAt(next);
                t.position = next;
            }
            else
            {
                t.position = MathEx.MoveTowards(position, destPos_, step);
                t.LookAt(destPos_);
                arrivedByTime = false;
            }
        }

        if (Vector3.Distance(t.position, destPos_) <= prop.hitRange || arrivedByTime)
        {
            isHit_ = true;
            Stop();
            Hit();
        }
    }

    protected override void OnDestroy()
    {
        if (gid > 0) EffectManager.Instance.DestroyBullet(this, true);
    }

    /// <summary>Ends the flight: the hit effect plays (the bullet goes back to its pool when it ends), or the bullet goes back at once.</summary>
    public void Stop()
    {
        if (flyEffect_ != null) flyEffect_.gameObject.SetActive(false);
        if (hitEffect_ != null)
        {
            hitEffect_.gameObject.SetActive(true);
            if (flyEffect_ == null && hitTarget_ != null)
            {
                hitEffect_.Initialize(hitTarget_.gameObject, config_?.hitEffectPrefab, 0);
            }
            else
            {
                var at = hitTarget_ != null ? hitTarget_.position : destPos_;
                hitEffect_.Initialize(gameObject, at, Quaternion.Identity, config_?.hitEffectPrefab, 0);
                hitEffect_.transform.SetParent(transform, true);
            }
        }
        else
        {
            EffectManager.Instance.DestroyBullet(this, false);
        }
        isStop_ = true;
    }

    /// <summary>Reports the hit: the bullet's id and the target, or the bullet itself without one.</summary>
    public void Hit()
    {
        hitCallback_?.Invoke(gid, hitTarget_ != null ? hitTarget_ : transform);
    }

    /// <summary>Points the beam from the owner (or the bullet) to the target (or the destination).</summary>
    public void UpdateLinePos()
    {
        if (lineRender == null) return;
        lineRender.SetPosition(0, owner_ != null ? owner_.position : transform.position);
        lineRender.SetPosition(1, hitTarget_ != null ? hitTarget_.position : destPos_);
    }

    private static Effect CreateEffect(GameObject prefab)
    {
        var go = EngineObject.Instantiate(prefab, Vector3.Zero, Quaternion.Identity);
        return go.AddComponent<Effect>();
    }

    private void OnFireEffectEvent(Effect effect, Effect.EffectEventType type)
    {
        if (type == Effect.EffectEventType.FINISHED && this != null) effect.transform.SetParent(transform, true);
    }

    private void OnHitEffectEvent(Effect effect, Effect.EffectEventType type)
    {
        if (type != Effect.EffectEventType.FINISHED || this == null) return;
        effect.transform.SetParent(transform, true);
        EffectManager.Instance.DestroyBullet(this, false);
    }
}
