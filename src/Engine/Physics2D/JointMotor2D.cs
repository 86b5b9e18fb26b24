namespace Engine.Physics2D;

/// <summary>A hinge motor: the speed it drives toward (degrees per second) and the most torque it may use (newton-metres).</summary>
public readonly record struct JointMotor2D(float MotorSpeed, float MaxMotorTorque)
{
    public const float DefaultMaxMotorTorque = 10000f;
}
