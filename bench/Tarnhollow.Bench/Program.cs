using Tarnhollow.Bench;

HeadlessFigures.Print();
BoardFigures.Print();
UnitFigures.Print();
WindowedFigures.Print();
