using System.Numerics;
using Engine;
using Tarnel;

namespace Game.Gameplay;

/// <summary>
/// Turns an upward flick into a throw: the flick's speed sets the strength, the release point the aim (a ray
/// from the main camera must hit a goal collider), and the hand's throw animation releases the ball.
/// </summary>
public sealed class HandController : Singleton<HandController>
{
    public const string GoalLayer = "GoalLayer";
    public const string ShootTrigger = "SHOOT";
    /// <summary>How far above the aim point the throw is directed.</summary>
    public const float AimLift = 5.5f;

    public Animator? animator;
    public Transform? ballTransform;
    public ANIM_STATE animState = ANIM_STATE.NORMAL;
    public float BASE_FORCE = 39f;
    public RaycastHit hit;
    public float multiply = 1f;
    public Vector3 downPos;
    public float shootDelay = 0.3f;
    public SceneObject? ballObject;
    public float timeTouch;

    [NonSerialized] private int _goalMask = -1;

    protected override void Start() => CreateBall();

    protected override void Update()
    {
        if (GameplayManager.Instance.gameState != GAME_STATE.PLAYING) return;
        if (ScoreController.Instance is { isTimeUp: true }) return;
        float dt = Time.DeltaTime;
        shootDelay -= dt;
        if (Input.GetMouseButtonDown(0))
        {
            downPos = ScreenPoint(Input.MousePosition);
            timeTouch = 0;
        }
        if (Input.GetMouseButton(0) || Input.GetMouseButtonDown(0)) timeTouch += dt;
        if (Input.GetMouseButtonUp(0) && shootDelay <= 0) OnRelease(Input.MousePosition);
    }

    /// <summary>Position with the origin at the bottom left, y up, as the strength rule reads it.</summary>
    private static Vector3 ScreenPoint(Vector2 canvas) => new(canvas.X, Screen.Height - canvas.Y, 0);

    private void OnRelease(Vector2 canvas)
    {
        var up = ScreenPoint(canvas);
        float touch = timeTouch > 0 ? timeTouch : MathF.Max(Time.DeltaTime, 1e-4f);
        multiply = Math.Clamp((up.Y - downPos.Y) / (touch * 2f * Screen.Height), 0.2f, 1.2f);
        var cam = GameplayManager.Instance.mainCamera ?? Camera.Main;
        if (cam == null) return;
        if (_goalMask < 0)
        {
            int layer = Layers.NameToLayer(GoalLayer);
            _goalMask = layer >= 0 ? 1 << layer : 0;
        }
        var ray = cam.ScreenPointToRay(canvas);
        if (!Physics.Raycast(ray, out var h, float.PositiveInfinity, _goalMask, QueryTriggerInteraction.Collide)) return;
        hit = h;
        ChangeAnimState(ANIM_STATE.SHOOT);
        shootDelay = 0.3f;
    }

    public void ChangeAnimState(ANIM_STATE state)
    {
        animState = state;
        if (state == ANIM_STATE.NORMAL) CreateBall();
        else if (state == ANIM_STATE.SHOOT) animator?.SetTrigger(ShootTrigger);
    }

    /// <summary>Throws the ball in the hand toward a point above the aim: called by the throw animation at release.</summary>
    public void ShootBall()
    {
        if (ballObject == null) CreateBall();
        if (ballObject == null) return;
        GameplayManager.Instance.HideGuide();
        var body = ballObject.GetComponent<Rigidbody>();
        var ball = ballObject.GetComponent<BallController>();
        if (body == null) return;
        body.IsKinematic = false;
        body.UseGravity = true;
        if (ball != null) ball.isShooted = true;
        var aim = hit.Point + new Vector3(0, AimLift, 0);
        var d = Vector3.Normalize(aim - ballObject.Transform.Position);
        var (force, direction) = ThrowOf(d);
        BASE_FORCE = force;
        body.AddForce(direction * BASE_FORCE * multiply, ForceMode.Impulse);
    }

    /// <summary>The force and the direction of a throw along <paramref name="d"/>: wide aims use 45 and have x pulled to ±0.2.</summary>
    public static (float force, Vector3 direction) ThrowOf(Vector3 d)
    {
        float force = MathF.Abs(d.X) >= 0.75f ? 45f : 39f;
        if (d.X > 0.75f) d.X = Math.Clamp((d.X - 0.75f) * 0.5f + 0.75f, -0.2f, 0.2f);
        else if (d.X < -0.75f) d.X = Math.Clamp((d.X + 0.75f) * 0.5f - 0.75f, -0.2f, 0.2f);
        return (force, d);
    }

    /// <summary>Puts the next ball of the ring in the hand; the nets then collide with it only.</summary>
    public void CreateBall()
    {
        ballObject = GameplayManager.Instance.GetBallObject();
        if (ballObject == null) return;
        var body = ballObject.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.IsKinematic = true;
            body.UseGravity = false;
        }
        if (ballTransform != null) ballObject.Transform.Position = ballTransform.Position;
        var ball = ballObject.GetComponent<BallController>();
        if (ball != null) ball.isShooted = false;
        var sphere = ballObject.GetComponent<SphereCollider>();
        this.ActionWaitForEndOfFrame(() =>
        {
            if (sphere == null) return;
            var pair = new[] { new ClothSphereColliderPair(sphere, sphere) };
            foreach (var cloth in MapManager.Instance.listClothes)
                if (cloth != null) cloth.SphereColliders = pair;
        });
    }
}
