using BusGame.Engine.Physics;
using BusGame.Engine.Vehicles;

namespace BusGame.State;

/// <summary>
/// How one bus drives: its weight, engine and gearbox, its own top speed, steering, tyres, brakes and springs. The
/// wheelbase and wheel size come from the bus's model. The drive-mode and engine-power buttons later set the peak
/// torque and top speed to their own values; everything else stays the bus's.
/// </summary>
/// <param name="TorqueCurve">Share of the peak torque from pulling away in a gear to the top of it.</param>
/// <param name="SteerLock">Steering lock at walking pace, in degrees.</param>
/// <param name="HighSpeedSteerLock">Steering lock from <paramref name="SteerFadeSpeed"/> (m/s) up, in degrees.</param>
/// <param name="SuspensionFrequency">Spring stiffness as the natural frequency of the bus on its springs, in hertz.</param>
public sealed record BusHandling(
    float Mass,
    float PeakTorque,
    float[] TorqueCurve,
    float[] GearRatios,
    float FinalDrive,
    float TopSpeed,
    float SteerLock,
    float HighSpeedSteerLock,
    float SteerFadeSpeed,
    float Grip,
    float BrakeDeceleration,
    float SuspensionFrequency,
    float SuspensionDamping)
{
    /// <summary>The share of its grip any bus's steering asks for at speed.</summary>
    public const float KeyboardCorneringLimit = 0.75f;

    public void ApplyTo(VehicleController vehicle, RigidBody body)
    {
        body.Mass = Mass;
        vehicle.MaxEngineTorque = PeakTorque;
        vehicle.TorqueCurve = TorqueCurve;
        vehicle.GearRatios = GearRatios;
        vehicle.FinalDrive = FinalDrive;
        vehicle.MaxSpeed = TopSpeed;
        vehicle.MaxSteerAngle = SteerLock;
        vehicle.HighSpeedSteerAngle = HighSpeedSteerLock;
        vehicle.SteerFadeSpeed = SteerFadeSpeed;
        vehicle.Grip = Grip;
        vehicle.BrakeDeceleration = BrakeDeceleration;
        vehicle.SuspensionFrequency = SuspensionFrequency;
        vehicle.SuspensionDamping = SuspensionDamping;

        // Every bus is driven from keys that are all or nothing: full lock at speed must never slide or tip it.
        vehicle.CorneringLimit = KeyboardCorneringLimit;
    }
}
