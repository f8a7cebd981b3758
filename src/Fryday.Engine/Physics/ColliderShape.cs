/*
 * Selects a collider's outline; PhysicsWorld orders pairs by these values, so their sequence
 * matters.
 */
namespace Fryday.Engine.Physics;

public enum ColliderShape { Box, Circle, Edge }
