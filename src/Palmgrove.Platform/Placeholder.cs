namespace Palmgrove.Platform; internal static class Placeholder { }
