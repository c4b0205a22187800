namespace Palmgrove.Game; internal static class Placeholder { }
