using System.Collections.Immutable;
using Vimbledrop.Services;
using Vimbledrop.UI;
using System.Numerics;
using Vimbledrop.Audio;
using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Physics;
using Vimbledrop.Engine.Tweening;
using Vimbledrop.Engine.UI;
using Vimbledrop.Game.Rules;

namespace Vimbledrop.Game;

/// <summary>
/// A ball on the play field: takes part once activated, nudges itself off a ball it lands on,
/// ends the drop on first contact, merges with a touching ball of its level, and reports the end
/// of the game when it rests above the top line.
/// </summary>
public sealed class ObjectScript : Component, ICollisionHandler2D
{
    public const float REST_SPEED = LossRule.REST_SPEED;
    public const float DROP_SPEED = 9.81f * 0.5f;
    public const float GRAVITY_DELAY = 0.33f;

    /// <summary>Ball widths (canvas units) by level 1 to 11: the templates are made at these, and a saved board is checked against them.</summary>
    public static readonly ImmutableArray<float> LevelWidths = [60, 78, 98, 116, 140, 168, 198, 232, 270, 312, 356];
    public const float MERGE_ACTIVATE_DELAY = 0.04f;

    public Image m_image = null!;
    public Text? txtNumber;
    public Rigidbody2D m_rigidbody = null!;
    public RectTransform m_transform = null!;
    public int m_level = 1;
    public bool forceActivate;
    public bool isActive;
    public bool isPlaced;
    public bool isLose;

    public float Width => m_transform.sizeDelta.X;

    protected override void Awake()
    {
        m_rigidbody.mass = Width;
        SetSkin(GameData.Instance.ActiveSkin);
    }

    protected override void OnEnable() => PopupSkin.onSkinChange += SetSkin;
    protected override void OnDisable() => PopupSkin.onSkinChange -= SetSkin;
    protected override void OnDestroy() => Tweens.Kill(m_transform);

    public void SetSkin(int id) => BallSkin.Apply(id, m_level, m_image, txtNumber);

    /// <summary>Releases the waiting ball into the box.</summary>
    public void DropObject()
    {
        var gm = GameManager.Instance!;
        transform.SetParent(gm.m_parentObjects, true);
        m_rigidbody.velocity = new Vector2(0, -1) * DROP_SPEED;
        ActivateObject(0);
        if (gm.m_maxLv < m_level)
        {
            gm.m_maxLv = m_level;
            gm.SetMaxLevel();
        }
    }

    // The ball's own waits: taking part after a delay (a ball made by a merge), and full gravity
    // GRAVITY_DELAY after it takes part. The play field counts them in its steps (StepWaits).
    private readonly StepTimer _activate = new(), _gravity = new();

    /// <summary>On the play field's list of balls that wait for something.</summary>
    internal bool IsWaiting;

    public void ActivateObject(float delay)
    {
        m_rigidbody.constraints = RigidbodyConstraints2D.None;
        m_rigidbody.simulated = true;
        var gm = GameManager.Instance;
        if (delay > 0 && gm != null)
        {
            _activate.Start(delay, gm.Turn.Steps);
            gm.Wait(this);
            return;
        }
        // A later activation replaces one still waiting.
        _activate.Stop();
        TakePart(gm);
    }

    private void TakePart(GameManager? gm)
    {
        isActive = true;
        isLose = false;
        m_rigidbody.WakeUp(); // a sleeping pair reports no contact: wake it to merge
        if (gm == null) m_rigidbody.gravityScale = 1;
        else if (!_gravity.Running)
        {
            // One that runs already ends sooner, with the same result.
            _gravity.Start(GRAVITY_DELAY, gm.Turn.Steps);
            gm.Wait(this);
        }
    }

    /// <summary>Counts the ball's waits by one step of the play field; true while one still runs.</summary>
    internal bool StepWaits(GameManager gm, long step, float dt)
    {
        if (_activate.Tick(step, dt)) TakePart(gm);
        if (_gravity.Tick(step, dt)) m_rigidbody.gravityScale = 1;
        return _activate.Running || _gravity.Running;
    }

    /// <summary>Freezes the ball where it is (game over). A delayed activation from before (a ball made by a merge just before the loss) is called off.</summary>
    public void DeactivateObject()
    {
        _activate.Stop();
        m_rigidbody.constraints = RigidbodyConstraints2D.FreezeAll;
        isActive = false;
        isLose = true;
    }

    /// <summary>Marks a ball placed by a merge or a restore: no landing nudge, full gravity at once.</summary>
    public void SetPlaceObject()
    {
        isPlaced = true;
        m_rigidbody.gravityScale = 1;
    }

    protected override void FixedUpdate()
    {
        if (forceActivate)
        {
            forceActivate = false;
            ActivateObject(0);
        }
        var gm = GameManager.Instance;
        bool rests = isActive && gm != null && LossRule.RestsAboveLine(m_rigidbody.velocity.Length(), m_rigidbody.angularVelocity,
            m_transform.anchoredPosition.Y - m_transform.sizeDelta.Y / 2, gm.m_topLine.anchoredPosition.Y);
        (isLose, bool endsGame) = LossRule.Check(rests, isLose, gm != null && gm.m_hammerProtect > 0);
        if (endsGame) gm!.SetLose();
    }

    public void OnCollisionEnter2D(Collision2D collision)
    {
        CheckAngular(collision);
        CheckNextState(collision);
        CheckMerge(collision);
    }

    public void OnCollisionStay2D(Collision2D collision) => CheckMerge(collision);

    /// <summary>The landing nudge: a ball landing near the top of an equal or bigger ball is pushed aside and down.</summary>
    public void CheckAngular(Collision2D collision)
    {
        if (isPlaced) return;
        var other = collision.gameObject.GetComponent<ObjectScript>();
        if (other == null || other.m_level < m_level) return;
        if (!(MathF.Abs(m_transform.anchoredPosition.X - other.m_transform.anchoredPosition.X) < 0.25f * other.Width)) return;
        var side = transform.position.X < other.transform.position.X ? new Vector2(-1, 0) : new Vector2(1, 0);
        m_rigidbody.AddForce((new Vector2(0, -1) + side) * Width, ForceMode2D.Impulse);
        isPlaced = true;
    }

    public void CheckNextState(Collision2D collision)
    {
        var gm = GameManager.Instance;
        if ((collision.gameObject.CompareTag("Floor") || collision.gameObject.CompareTag("Object")) && gm != null && gm.m_curObject == this)
            gm.SetNextState();
        isPlaced = true;
    }

    public void CheckMerge(Collision2D collision)
    {
        if (!isActive) return; // before the lookup: stays of every touching pair come here
        var other = collision.gameObject.GetComponent<ObjectScript>();
        if (other == null || !other.isActive || m_level != other.m_level) return;
        if (transform.position.Y > other.transform.position.Y) return;
        var gm = GameManager.Instance!;
        var pool = PrefabPool.Instance;
        int level = m_level;

        isActive = false;
        other.isActive = false;
        m_rigidbody.simulated = false;
        other.m_rigidbody.simulated = false;

        gm.AddScore(Score.Of(level));
        var mid = (transform.position + other.transform.position) * 0.5f;
        if (level < pool.m_particles.Count && pool.m_particles[level] is { } effect)
            effect.Instantiate(mid, gm.m_parentParticles);
        // Merges of the daily drop count nowhere else (no merge counts, no ranking report).
        if (gm.m_daily == null) GameData.Instance.AddMergeCount(level + 1, 1);
        if (gm.m_maxLv < level + 1)
        {
            gm.m_maxLv = level + 1;
            gm.SetMaxLevel();
        }
        if (level <= 10)
        {
            var made = pool.m_fruits[level].Instantiate<ObjectScript>(mid, transform.parent);
            made.SetPlaceObject();
            made.ActivateObject(MERGE_ACTIVATE_DELAY);
            made.transform.PunchScale(new Vector3(0.1f, 0.1f, 0.1f), 0.33f, 10, 1);
        }
        gm.MergeCount++;
        SFXManager.Instance.PlayEffect("Merge", 0);
        HapticManager.VibrateWeek();
        Destroy(gameObject);
        Destroy(other.gameObject);
    }
}
