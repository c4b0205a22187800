namespace Palmgrove.Content; internal static class Placeholder { }
