using Tarnhollow.Bench;

HeadlessFigures.Print();
BoardFigures.Print();
WindowedFigures.Print();
