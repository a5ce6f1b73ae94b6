using System.Collections;
using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;
using TorqueTown.Damage;
using TorqueTown.Platform.Vehicle;

namespace TorqueTown.Stunts;

/// <summary>
/// Times every flight of the player's car and, after one of more than a second, tells the player the
/// air time, then the greatest height gained and then the distance flown along the world's z axis, two
/// seconds apart. Nothing is measured while there is no player car, while it is wrecked or while a
/// mission's attempt is over: the alerts of that attempt still to come are dropped with it, so none
/// of them shows over its result or at the next attempt's start.
/// </summary>
public sealed class JumpManager : Behaviour
{
    /// <summary>Flights up to this long (seconds) are hops and go unannounced.</summary>
    public const float MinAnnouncedAirTime = 1f;

    /// <summary>Seconds of game time between the alerts of one jump.</summary>
    public const float AlertGap = 2f;

    /// <summary>Seconds the car has been off the ground in the current or last jump.</summary>
    public float airTime;
    /// <summary>Height gained and distance along z flown in the last jump.</summary>
    public float jumpHeight, jumpDistance;

    /// <summary>The picture sent with the jump alerts.</summary>
    public Sprite? jump;

    /// <summary>The alerts of the last jump, while they run.</summary>
    public Routine? data;

    public Vector3 startingPosition;
    /// <summary>
    /// The highest place the car reached above where it took off; zero when it never rose. (Taking
    /// the last place above the take-off instead would measure the moment it sank back through that
    /// height, and every jump off level ground would read about 0.)
    /// </summary>
    public Vector3 endingHeight;
    /// <summary>The last place the car was further along z than where it took off; zero when it never was.</summary>
    public Vector3 endingDistance;
    public bool inJump;

    protected override void Update()
    {
        var car = VehicleRegistry.ActivePlayerVehicle;
        // A wrecked car flying apart is no stunt.
        if (car is null || DamageManager.instance is { isDead: true }) return;
        if (StuntAlert.AttemptOver)
        {
            Forget();
            return;
        }
        var p = car.Transform.Position;
        if (!car.IsGrounded)
        {
            if (!inJump)
            {
                startingPosition = p;
                airTime = 0f;
                jumpHeight = 0f;
                jumpDistance = 0f;
                endingHeight = Vector3.Zero;
                endingDistance = Vector3.Zero;
                inJump = true;
            }
            airTime += Time.DeltaTime;
            if (p.Y > startingPosition.Y && (!IsSet(endingHeight) || p.Y > endingHeight.Y)) endingHeight = p;
            if (p.Z > startingPosition.Z) endingDistance = p;
            return;
        }
        if (!inJump) return;
        inJump = false;
        jumpHeight = endingHeight.Y - startingPosition.Y;
        jumpDistance = endingDistance.Z - startingPosition.Z;
        if (airTime > MinAnnouncedAirTime && GameObject.ActiveInHierarchy)
        {
            if (data is not null) StopCoroutine(data);
            // The figures of this jump travel with its alerts, so a hop before the last of them
            // cannot change what they say.
            data = StartCoroutine(Announce(airTime, jumpHeight, IsSet(endingHeight), jumpDistance, IsSet(endingDistance)));
        }
    }

    /// <summary>Drops the alerts still to come and a flight under way.</summary>
    private void Forget()
    {
        inJump = false;
        if (data is null) return;
        StopCoroutine(data);
        data = null;
    }

    private static bool IsSet(Vector3 v) => v.LengthSquared() >= 1e-10f;

    private IEnumerator Announce(float air, float height, bool rose, float distance, bool travelled)
    {
        if (air > 0f) StuntAlert.Show("Air Time: " + StuntAlert.OneDecimal(air), jump);
        yield return new WaitForSeconds(AlertGap);
        if (rose) StuntAlert.Show("Jump Height: " + StuntAlert.OneDecimal(height), jump);
        yield return new WaitForSeconds(AlertGap);
        if (travelled) StuntAlert.Show("Jump Distance: " + StuntAlert.OneDecimal(distance), jump);
        data = null;
    }
}
