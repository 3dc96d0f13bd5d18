using Farmline.Engine.Events;

namespace Game.Infrastructure;

/// <summary>A change of a gold amount or an income per second.</summary>
public class DoubleEvent : ChangeEvent<double>;

/// <summary>A change of a whole-number value: hard currency, the booster value, a farm number.</summary>
public class IntEvent : ChangeEvent<int>;

/// <summary>A change of a manager's skill timer.</summary>
public class FloatEvent : ChangeEvent<float>;
