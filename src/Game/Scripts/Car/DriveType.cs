namespace Ostrova;

/// <summary>Which wheels of <see cref="LumoCarController.Wheel_Colliders"/> get motor torque.</summary>
public enum DriveType
{
    Front = 0,
    Rear = 1,
    FrontRear = 2,
    AllWheels = 3,
}
